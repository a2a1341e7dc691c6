/*
 * Renders one frame of the 3D world with raylib: Draw paints the sky, has the draw list rebuilt
 * for the main camera, then sets up the view and runs the passes over that list. The solid and
 * translucent passes go through SetMaterial, which puts the right shader and texture into one
 * reused raylib material, while particles and labels queue quads through rlgl. The passes share
 * the list, the frame uniforms and GL state, so their order matters: the list comes first, then
 * the uniforms, then the meshes, then the quads. Draw ends by flushing the queued quads and
 * putting back the state that 2D drawing expects.
 */
using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Draws the 3D scene of the main camera into the current target: the two-colour sky, the opaque batches (one
/// instanced call each), the translucent objects far to near, particles as billboards, and 3D labels.
/// The engine world is left-handed; the projection keeps +x to the right on screen, so front faces (clockwise seen
/// from outside) stay clockwise on screen and the GPU culls the counter-clockwise ones.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// These are rlgl's cull modes: 0 drops GL front faces, which are counter-clockwise by GL's
    /// default winding, and 1 drops back faces.
    /// </summary>
    private const int CullCounterClockwise = 0;
    private const int CullClockwise = 1;

    /// <summary>
    /// Rebuilt by each Draw that has a camera and read by every later pass. Its matrices go to
    /// raylib as they are, whereas Draw transposes the view and projection itself.
    /// </summary>
    private readonly DrawList _list = new() { ColumnMajor = true, Smooth = true };
    private readonly GpuMeshes _meshes = new();
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    /// <summary>
    /// The fallback for every material whose own shader is missing or broken, which is why the
    /// constructor throws when it does not compile.
    /// </summary>
    private readonly SurfaceShader _standard;
    // A game's own surface shaders by resource path; null for a name that is no shader asset or did not compile.
    private readonly Dictionary<string, SurfaceShader?> _custom = [];
    /// <summary>
    /// One material reused for all mesh draws; SetMaterial must overwrite its shader and albedo map
    /// before each draw, or the mesh takes the previous one's look.
    /// </summary>
    private Raylib_cs.Material _material;
    /// <summary>
    /// Kept for the whole frame because SetMaterial hands it to custom shaders and CubeFace does
    /// its lighting from it on the CPU.
    /// </summary>
    private SurfaceShader.FrameUniforms _frameUniforms;
    /// <summary>
    /// Goes up once per drawn frame and is passed along with the uniforms, so every material of one
    /// frame gives its shader the same number.
    /// </summary>
    private int _frame;

    public SceneRenderer(TextureCache textures, FontAtlas font)
    {
        _textures = textures;
        _font = font;
        _standard = SurfaceShader.Compile(Shaders.SurfaceFragment) ?? throw new InvalidOperationException("The built-in surface shader did not compile.");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _standard.Shader;
    }

    public DrawList List => _list;

    /// <summary>Seconds the last frame's draw preparation (culling and batching on the CPU) took.</summary>
    public double PrepSeconds { get; private set; }

    /// <summary>Projection for a left-handed view space (+z forward) into GL clip space, for row vectors.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        // With row vectors, w becomes the view depth z and the third column maps near to -1 and
        // far to 1. For near 1 and far 3 the depth terms are 2 and -3: z = 1 gives (2 - 3) / 1 =
        // -1, and z = 3 gives (6 - 3) / 3 = 1. A 90 degree field of view gives f = 1.
        var f = 1f / MathF.Tan(fovYDegrees * 0.5f * Mathx.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// Draws the sky and the scene into <paramref name="area"/> of the bound target (2D drawing coordinates, y down),
    /// which covers <paramref name="pixels"/> of it in GL viewport pixels (origin bottom-left).
    /// </summary>
    public void Draw(World world, Rectangle area, (int X, int Y, int Width, int Height) pixels, (int Width, int Height) target)
    {
        var rs = RenderSettings.Of(world);
        var camera = Camera.Main(world);
        // Drawn while the 2D projection is still in force, as its rectangle is in 2D coordinates,
        // and before the camera check, so a world with no camera still gets a background.
        DrawSky(rs, camera, area);
        if (camera is null)
        {
            // No GL state has been changed yet, so there is nothing to restore; PrepSeconds keeps
            // the value of the last frame that had a camera.
            return;
        }
        var prepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _list.Aspect = pixels.Width / (float)Math.Max(1, pixels.Height);
        _list.Build(world, camera);
        PrepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(prepStart).TotalSeconds;
        var width = pixels.Width;
        var height = pixels.Height;

        // The sky is still queued in rlgl's batch; it must go out now, or it would be drawn with
        // the 3D viewport and matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(pixels.X, pixels.Y, pixels.Width, pixels.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the caller's 2D projection for the PopMatrix at the end. The model-view matrix is
        // not saved and is left as identity.
        Rlgl.PushMatrix();
        // Projection and the view matrix are built for row vectors and rlgl wants the
        // column-vector layout, hence both transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(camera.FieldOfView, width / (float)height, camera.NearClip, camera.FarClip)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_list.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullCounterClockwise);

        // Must follow Build, since it copies the eye's position and rotation from the list.
        SetFrameUniforms(world, rs);
        // Indexed: a foreach over the list's interface would box an enumerator every frame.
        var opaque = _list.Opaque;
        for (var b = 0; b < opaque.Count; b++)
        {
            var batch = opaque[b];
            SetMaterial(world, batch.Material);
            Raylib.DrawMeshInstanced(_meshes.Get(batch.Mesh), _material, batch.Matrices, batch.Count);
        }
        var transparent = _list.Transparent;
        if (transparent.Length > 0)
        {
            // Translucent objects are still hidden by solid ones in front, but write no depth, so
            // they cannot cut holes in each other. Each is drawn alone to keep the list's order,
            // which grouping by mesh would break.
            Rlgl.DisableDepthMask();
            // Allocated once outside the loop, because stackalloc memory is only given back when
            // the method returns.
            Span<Matrix4x4> one = stackalloc Matrix4x4[1];
            for (var i = 0; i < transparent.Length; i++)
            {
                var t = transparent[i];
                SetMaterial(world, t.Material);
                one[0] = t.Matrix;
                fixed (Matrix4x4* p = one)
                {
                    Raylib.DrawMeshInstanced(_meshes.Get(t.Mesh), _material, p, 1);
                }
            }
            Rlgl.EnableDepthMask();
        }

        // Quad lists its corners counter-clockwise for a viewer facing it, which the current cull
        // mode would drop; with culling off, labels also show from behind.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawParticles(world);
        DrawLabels(world);
        // The particle and label quads are only queued until here. Flush them before the viewport,
        // depth and matrix state change, or they would be drawn with the 2D settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullClockwise);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// A skybox wins over the camera's background, and with neither the sky is black. Alpha is
    /// forced to 1 so nothing already in the target shows through.
    /// </summary>
    private static void DrawSky(RenderSettings rs, Camera? camera, Rectangle area)
    {
        var (x, y, w, h) = ((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        if (rs.Skybox is { } sky)
        {
            // Bottom "_Color1", top "_Color2"; drawing row 0 is the top of the picture.
            Raylib.DrawRectangleGradientV(x, y, w, h, sky.GetColor("_Color2").WithAlpha(1).ToNative(), sky.GetColor("_Color1").WithAlpha(1).ToNative());
        }
        else
        {
            Raylib.DrawRectangle(x, y, w, h, (camera?.Background ?? Color.Black).WithAlpha(1).ToNative());
        }
    }

    private void SetFrameUniforms(World world, RenderSettings rs)
    {
        var light = RenderRegistry.Of(world).MainLight;
        var dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : Vector3.Transform(Vector3.UnitZ, light.Transform.Rotation);
        var lc = light is null ? Color.Black : light.Color * light.Intensity;
        var amb = rs.AmbientColor;
        _frameUniforms = new SurfaceShader.FrameUniforms(dir, new Vector3(lc.R, lc.G, lc.B), new Vector3(amb.R, amb.G, amb.B), _list.ViewPosition,
            Vector3.Transform(Vector3.UnitZ, _list.ViewRotation), rs.Fog ? 1f : 0f, new Vector2(rs.FogStartDistance, rs.FogEndDistance),
            new Vector3(rs.FogColor.R, rs.FogColor.G, rs.FogColor.B), rs.ShadowCasterMin, rs.ShadowCasterMax, Math.Clamp(rs.ShadowStrength, 0f, 1f));
        _frame++;
        _standard.SetFrame(_frame, _frameUniforms);
    }

    private void SetMaterial(World world, Material m)
    {
        var surface = ShaderFor(world, m.Shader);
        // The built-in shader already got this frame's uniforms, but a custom one gets them only
        // here, when a material uses it.
        surface.SetFrame(_frame, _frameUniforms);
        surface.SetMaterial(m);
        _material.Shader = surface.Shader;
        // Without a texture, rlgl's default white pixel is bound, so sampling it changes no
        // colour; the white map colour below likewise adds no tint.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is { } sprite && _textures.Get(sprite) is { } tex
            ? tex
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
    }

    // "Lit", "Unlit" and any name that is no shader asset draw with the built-in surface.
    private SurfaceShader ShaderFor(World world, string name)
    {
        if (name is "Lit" or "Unlit")
        {
            return _standard;
        }
        // The result is stored under the name even when it is null, so a failing shader is
        // compiled and warned about once, not every frame. A name that is no asset falls back
        // without a warning.
        if (!_custom.TryGetValue(name, out var surface))
        {
            surface = null;
            if (world.Resources.Exists<ShaderSource>(name))
            {
                surface = SurfaceShader.Compile(world.Resources.Load<ShaderSource>(name).Fragment);
                if (surface is null)
                {
                    world.Log.Warning($"Shader '{name}' did not compile; its materials draw with the built-in surface.");
                }
            }
            _custom[name] = surface;
        }
        return surface ?? _standard;
    }

    private void DrawParticles(World world)
    {
        var pool = world.Services.Find<Effects>();
        // With no effects pool the default span is empty, so the loops below need no null check.
        var effects = pool is null ? default : pool.Particles;
        if (_list.Particles.Count == 0 && effects.IsEmpty)
        {
            return;
        }
        var rot = _list.ViewRotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The default texture is plain white, so each quad shows just its vertex colour.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var systems = _list.Particles;
        for (var si = 0; si < systems.Count; si++)
        {
            var particles = systems[si].Particles;
            for (var pi = 0; pi < particles.Count; pi++)
            {
                var p = particles[pi];
                // Life as a share of MaxLife: 0.5 of 2 gives 0.25. A MaxLife of zero counts as
                // full life, which avoids dividing by zero.
                var life = p.MaxLife > 0 ? Math.Clamp(p.Life / p.MaxLife, 0f, 1f) : 1f;
                var c = p.Color.ToNative(life);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(p.Position - r + u, p.Position - r - u, p.Position + r - u, p.Position + r + u);
            }
        }
        // The effects' pieces: solid ones as lit cubes, the others turned about the view by their own angle.
        for (var i = 0; i < effects.Length; i++)
        {
            var p = effects[i];
            if (p.Solid)
            {
                // Adds its faces to the quads already begun, so it must not change the texture or
                // the draw mode.
                DrawCube(p);
                continue;
            }
            var (sin, cos) = MathF.SinCos(p.Angle);
            var half = p.DrawnSize * 0.5f;
            // Turns the view's right and up axes by the angle: at 90 degrees r points along up and
            // u along minus right, a quarter turn counter-clockwise on screen.
            var r = ((right * cos) + (up * sin)) * half;
            var u = ((up * cos) - (right * sin)) * half;
            var c = p.Color.ToNative();
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(p.Position - r + u, p.Position - r - u, p.Position + r - u, p.Position + r + u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The faces of a piece's cube that face the eye (a convex solid: they never overlap, so no depth writes are needed),
    // each shaded by the frame's light as the lit surface shades a face.
    private void DrawCube(in Effects.Particle p)
    {
        var half = p.DrawnSize * 0.5f;
        if (half <= 0)
        {
            return;
        }
        var q = Quaternion.CreateFromAxisAngle(p.Axis, p.Angle);
        var x = Vector3.Transform(Vector3.UnitX, q);
        var y = Vector3.Transform(Vector3.UnitY, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        // Each call passes the outward normal first, then the two axes that span the face. Culling
        // is off, so the test in CubeFace decides what is seen, not the winding.
        CubeFace(p, x, y, z, half);
        CubeFace(p, -x, z, y, half);
        CubeFace(p, y, z, x, half);
        CubeFace(p, -y, x, z, half);
        CubeFace(p, z, x, y, half);
        CubeFace(p, -z, y, x, half);
    }

    private void CubeFace(in Effects.Particle p, Vector3 n, Vector3 u, Vector3 v, float half)
    {
        var centre = p.Position + (n * half);
        // Compares the normal with the line from the eye to the face. For an eye at the origin and
        // an unturned cube at z = 5 with half 1, the near face gives -4 and is drawn, while the
        // far one gives 6 and is skipped.
        if (Vector3.Dot(n, centre - _list.ViewPosition) >= 0)
        {
            return;
        }
        var f = _frameUniforms;
        // The light direction is negated to point towards the light; a face turned away from it
        // gets the ambient part only.
        var light = f.Ambient + (f.LightColor * MathF.Max(Vector3.Dot(n, -f.LightDirection), 0f));
        var c = p.Color;
        Rlgl.Color4ub(Shade(c.R, light.X), Shade(c.G, light.Y), Shade(c.B, light.Z), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));
        u *= half;
        v *= half;
        Quad(centre - u + v, centre - u - v, centre + u - v, centre + u + v);
    }

    /// <summary>
    /// Clamped before the cast so bright light saturates instead of wrapping: 0.8 under light 1.5
    /// is 1.2, which becomes 255.
    /// </summary>
    private static byte Shade(float channel, float light) => (byte)(Math.Clamp(channel * light, 0f, 1f) * 255f);

    /// <summary>
    /// Corners come as top left, bottom left, bottom right, top right, matching the texture
    /// coordinates. Call it between Begin and End with the colour already set.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 d, Vector3 e)
    {
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    // Around a glyph, the eight directions an outline is drawn in, before the glyph itself on top.
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private void DrawLabels(World world)
    {
        var pool = world.Services.Find<Effects>();
        var words = pool is null ? default : pool.Words;
        if (_list.Labels.Count == 0 && words.IsEmpty)
        {
            return;
        }
        // Bound once for all labels and words, whose glyphs come from the same atlas.
        Rlgl.SetTexture(_font.Font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var li = 0; li < _list.Labels.Count; li++)
        {
            var label = _list.Labels[li];
            // A label that faces the camera ignores its object's rotation and scale; any other
            // takes both, so its text can be stretched or turned away.
            var rot = label.FaceCamera ? _list.ViewRotation : label.Transform.Rotation;
            var scale = label.FaceCamera ? Vector3.One : label.Transform.LossyScale;
            var right = Vector3.Transform(Vector3.UnitX, rot) * scale.X;
            var up = Vector3.Transform(Vector3.UnitY, rot) * scale.Y;
            // LabelSizes and LabelPositions run parallel to Labels, so the same index must be used
            // for all three.
            DrawOutlined(label.Chars, _list.LabelSizes[li], label.Alignment, _list.LabelPositions[li], right, up, label.Color, label.OutlineColor, label.OutlineWidth);
        }
        var viewRight = Vector3.Transform(Vector3.UnitX, _list.ViewRotation);
        var viewUp = Vector3.Transform(Vector3.UnitY, _list.ViewRotation);
        for (var i = 0; i < words.Length; i++)
        {
            var w = words[i];
            // The word's fade multiplies the alpha of fill and outline alike, so they vanish
            // together; at zero the outline passes are skipped.
            DrawOutlined(w.Text, w.DrawnSize, TextAlign.Center, w.Position, viewRight, viewUp, w.Color.WithAlpha(w.Color.A * w.Alpha),
                w.Outline.WithAlpha(w.Outline.A * w.Alpha), 0.09f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawOutlined(ReadOnlySpan<char> text, float size, TextAlign align, Vector3 at, Vector3 right, Vector3 up, Color fill, Color outline, float outlineWidth)
    {
        if (outline.A > 0)
        {
            var ink = outline.ToNative();
            // The outline's width is a share of the text size: size 2 at 0.09 shifts the copies by
            // 0.18. An outlined text costs nine passes over its glyphs.
            var reach = size * outlineWidth;
            // The depth mask is off for labels, so the glyph drawn after its outline simply covers it.
            for (var d = 0; d < OutlineDirections.Length; d++)
            {
                var o = OutlineDirections[d];
                DrawText(text, size, align, at + (right * (o.X * reach)) + (up * (o.Y * reach)), right, up, ink);
            }
        }
        DrawText(text, size, align, at, right, up, fill.ToNative());
    }

    private void DrawText(ReadOnlySpan<char> text, float size, TextAlign align, Vector3 at, Vector3 right, Vector3 up, Raylib_cs.Color tint)
    {
        // Lines stack downwards, the block centred on the object.
        var lines = 1;
        // The lines are counted first because the top of the centred block depends on how many
        // there are.
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }
        // Two lines of size 1 start 1 above the object, so the pens sit at 1 and 0 along up.
        var top = at + (up * (lines * size * 0.5f));
        var start = 0;
        for (var line = 0; line < lines; line++)
        {
            var end = text[start..].IndexOf('\n');
            // IndexOf counts from the slice, so start is added back. In "ab\ncd" the first line is
            // 0 to 2 and the next starts at 3, finds no break and ends at 5. A trailing break
            // gives an empty last line.
            end = end < 0 ? text.Length : start + end;
            var width = _font.Measure(text, start, end - start, size);
            var x = align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => -width,
                _ => -width * 0.5f,
            };
            var pen = top + (right * x) - (up * (line * size));
            for (var i = start; i < end; i++)
            {
                // Codepoint takes the index by reference, so it can step past the second half of a
                // surrogate pair before the loop's own increment.
                var cp = FontAtlas.Codepoint(text, ref i);
                _font.Draw3D(cp, pen, right, up, size, tint);
                // The advance runs along right, which carries the label's scale, so the spacing
                // stretches with the glyphs.
                pen += right * _font.Advance(cp, size);
            }
            start = end + 1;
        }
    }

    /// <summary>
    /// Frees the meshes and shaders made here; the texture cache and font were passed in and are
    /// left alone. Custom entries can be null for shaders that never compiled.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _standard.Dispose();
        foreach (var s in _custom.Values)
        {
            s?.Dispose();
        }
    }
}
