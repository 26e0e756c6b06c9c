/*
 * Turns a texture of accumulated colour and weight into liquid with a sharp surface, in one full
 * shading step on the GPU. The constructor compiles the fragment program and looks up its uniforms
 * once. For a pass, Begin uploads the style and makes the shader current, the caller draws the
 * field texture, and End restores raylib's default shader. The object needs a live graphics
 * context from construction until Dispose, and callers should check IsValid first because Begin
 * does not.
 */
using Raylib_cs;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// The threshold pass: reads the summed field (rgb = colour × weight, a = weight), keeps what is
/// above the threshold with an anti-aliased edge, and shades rim, core and glow. With a pattern set,
/// lava carries glowing embers and poison rising bubbles, so neither depends on its colour alone.
/// Output is premultiplied.
/// </summary>
public sealed class MetaballShader : IDisposable
{
    /// <summary>
    /// Dividing rgb by the weight undoes the summing and gives the average colour; below 1e-4 black
    /// avoids a division by almost zero. Dividing field minus threshold by the slope gives pixels:
    /// with threshold 0.5, slope 0.1 and field 0.55, d is 0.5 and the pixel is fully inside, while
    /// at field 0.5 coverage is one half. The halo starts at 15% of the threshold and fades out as
    /// coverage rises. It adds its full colour but only 0.45 of its alpha, so under premultiplied
    /// blending it partly brightens what lies behind.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float threshold;
        uniform float opacity;
        uniform vec4 edgeColor;
        uniform float edgePixels;
        uniform vec3 coreColor;
        uniform float core;
        uniform float glow;
        uniform int pattern;
        out vec4 finalColor;

        vec2 spot(vec2 cell)
        {
            return fract(sin(vec2(dot(cell, vec2(127.1, 311.7)), dot(cell, vec2(269.5, 183.3)))) * 43758.5453) * 0.5 + 0.25;
        }

        // 1: embers on lava, 2: bubble rings on poison; in screen pixels, so the marks keep their size.
        vec3 marked(vec3 color)
        {
            if (pattern == 0) return color;
            float size = pattern == 1 ? 24.0 : 34.0;
            vec2 at = gl_FragCoord.xy / size;
            float r = length(fract(at) - spot(floor(at)));
            if (pattern == 1)
            {
                float ember = 1.0 - smoothstep(0.07, 0.15, r);
                float glowRing = (1.0 - smoothstep(0.12, 0.32, r)) * 0.45;
                return mix(color, vec3(1.0, 0.86, 0.38), clamp(ember + glowRing, 0.0, 1.0));
            }
            float ring = smoothstep(0.17, 0.21, r) * (1.0 - smoothstep(0.25, 0.29, r));
            float shine = 1.0 - smoothstep(0.04, 0.08, length(fract(at) - spot(floor(at)) + vec2(0.07, -0.07)));
            return mix(color, vec3(0.94, 1.0, 0.78), clamp(ring * 0.9 + shine * 0.8, 0.0, 1.0));
        }

        void main()
        {
            vec4 s = texture(texture0, fragTexCoord);
            float field = s.a;
            vec3 base = field > 1e-4 ? clamp(s.rgb / field, 0.0, 1.0) : vec3(0.0);
            // Distance to the surface in screen pixels, from the field's slope: steady inside
            // the bulk where the field ripples between particles, exact near the edge.
            vec2 gradient = vec2(dFdx(field), dFdy(field));
            float slope = max(length(gradient), 1e-5);
            // Window y points up: where the field falls upwards the surface faces the light.
            float facingUp = clamp(-gradient.y / slope, 0.0, 1.0);
            float d = (field - threshold) / slope;
            float inside = clamp(d + 0.5, 0.0, 1.0);
            // Only near the surface: deep inside, the slope of the ripples says nothing.
            float nearSurface = 1.0 - smoothstep(threshold * 1.5, threshold * 2.5, field);
            float rim = (1.0 - smoothstep(edgePixels * 0.6, edgePixels, d)) * nearSurface * (0.35 + 0.65 * facingUp);
            float depth = smoothstep(threshold * 1.2, threshold * 3.5, field);
            vec3 body = mix(base, coreColor, core * depth);
            vec3 color = mix(marked(body), edgeColor.rgb, edgeColor.a * rim);
            float alpha = inside * opacity;
            float halo = glow * smoothstep(threshold * 0.15, threshold, field) * (1.0 - inside);
            finalColor = vec4(color * alpha + base * halo, alpha + halo * 0.45);
        }
        """;

    readonly Shader _shader;
    /// <summary>
    /// Uniform locations, looked up by names that must match the declarations in the fragment
    /// source; raylib ignores a value set at location -1, so a misspelt name fails silently.
    /// </summary>
    readonly int _threshold, _opacity, _edgeColor, _edgePixels, _coreColor, _core, _glow, _pattern;

    public MetaballShader()
    {
        // A null vertex source selects raylib's default vertex shader, which supplies fragTexCoord
        // and fragColor.
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        IsValid = Raylib.IsShaderValid(_shader);
        _threshold = Raylib.GetShaderLocation(_shader, "threshold");
        _opacity = Raylib.GetShaderLocation(_shader, "opacity");
        _edgeColor = Raylib.GetShaderLocation(_shader, "edgeColor");
        _edgePixels = Raylib.GetShaderLocation(_shader, "edgePixels");
        _coreColor = Raylib.GetShaderLocation(_shader, "coreColor");
        _core = Raylib.GetShaderLocation(_shader, "core");
        _glow = Raylib.GetShaderLocation(_shader, "glow");
        _pattern = Raylib.GetShaderLocation(_shader, "pattern");
    }

    /// <summary>False when the GPU refused the program; liquids are then not drawn.</summary>
    public bool IsValid { get; }

    /// <summary>Starts the pass; <paramref name="pixelsPerUnit"/> turns the style's rim width into screen pixels.</summary>
    /// <summary><paramref name="pattern"/>: 0 none, 1 embers, 2 bubbles.</summary>
    public void Begin(in LiquidStyle style, float pixelsPerUnit, int pattern = 0)
    {
        // Sent as Int because the shader declares an int; any value other than 0 or 1 takes the
        // bubble branch.
        Raylib.SetShaderValue(_shader, _pattern, pattern, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _threshold, style.Threshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _opacity, style.Opacity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _edgeColor, style.EdgeColor, ShaderUniformDataType.Vec4);
        // At least one pixel, so a thin rim survives zooming out: width 0.02 at 30 pixels per unit
        // gives 0.6 and becomes 1. It also keeps the rim's two smoothstep edges apart, since equal
        // edges are undefined in GLSL.
        Raylib.SetShaderValue(_shader, _edgePixels, MathF.Max(1f, style.EdgeWidth * pixelsPerUnit), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _coreColor, style.CoreColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _core, style.Core, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _glow, style.Glow, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
    }

    /// <summary>
    /// Flushes the quads batched since Begin, so call it before another Begin changes the uniforms
    /// they rely on.
    /// </summary>
    public void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
