using System.Numerics;

namespace Corvalune.Engine.UI;

/// <summary>What a UI node inherits from the walk above it: transform, rect, group state and clip.</summary>
internal readonly record struct UiFrame(
    Matrix4x4 Matrix,
    UiRect Rect,
    float Alpha,
    bool BlocksRaycasts,
    bool Interactable,
    UiRect Clip,
    bool HasClip);
