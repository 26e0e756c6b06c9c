using System.Numerics;
using Corvalune.Desktop.Liquid;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Dev;

/// <summary>A rectangle of resting liquid in the demo scene.</summary>
public readonly record struct DemoPool(LiquidLook Look, Vector2 Min, Vector2 Max, Color Color);
