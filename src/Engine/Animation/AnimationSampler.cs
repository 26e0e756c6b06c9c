/*
 * Poses nodes from a clip at a given time. Apply samples each track and hands the keyframe to
 * Write, which unpacks its value by property and sets it on the node or on a component found
 * there. A node lacking a fitting component is left unchanged.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace Corvalune.Engine.Animation;

/// <summary>Writes a clip's tracks at one time onto the bound nodes.</summary>
internal static class AnimationSampler
{
    /// <summary>
    /// targets runs parallel to clip.Tracks and needs at least as many entries; a null entry marks
    /// a track without a node and is skipped.
    /// </summary>
    public static void Apply(AnimationClip clip, Node?[] targets, float time)
    {
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var node = targets[i];
            if (node == null || node.IsDestroyed) continue;
            var track = clip.Tracks[i];
            Write(node, track.Property, track.Sample(time));
        }
    }

    static void Write(Node node, AnimationProperty property, AnimationKeyframe k)
    {
        var v = k.Value;
        switch (property)
        {
            case AnimationProperty.LocalPosition:
                node.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimationProperty.LocalEulerZ:
                // The key holds degrees, the quaternion needs radians; this replaces the whole
                // local rotation, including any turn about x or y.
                node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.X * (MathF.PI / 180f));
                break;
            case AnimationProperty.LocalScale:
                node.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimationProperty.Color:
                SetColor(node, new Color(v.X, v.Y, v.Z, v.W));
                break;
            case AnimationProperty.Alpha:
                SetAlpha(node, v.X);
                break;
            case AnimationProperty.Sprite:
                // When a node has both, only the Image is changed.
                if (node.GetComponent<Image>() is { } image) image.sprite = k.Sprite;
                else if (node.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = k.Sprite;
                break;
            case AnimationProperty.Active:
                node.SetActive(v.X >= 0.5f);
                break;
        }
    }

    static void SetColor(Node node, Color c)
    {
        if (node.GetComponent<Graphic>() is { } g) g.color = c;
        else if (node.GetComponent<Renderer>() is { } r) r.color = c;
    }

    /// <summary>
    /// The first match wins, so a canvas group takes the alpha and the graphic's own colour stays
    /// as it was. WithAlpha replaces only the opacity, so a colour track on the same node keeps its
    /// rgb.
    /// </summary>
    static void SetAlpha(Node node, float a)
    {
        if (node.GetComponent<CanvasGroup>() is { } group) group.alpha = a;
        else if (node.GetComponent<Graphic>() is { } g) g.color = g.color.WithAlpha(a);
        else if (node.GetComponent<Renderer>() is { } r) r.color = r.color.WithAlpha(a);
    }
}
