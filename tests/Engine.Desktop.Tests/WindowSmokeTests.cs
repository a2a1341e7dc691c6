/*
 * Runs the real window in a child process on a virtual display and checks what it drew, printed
 * and returned. RunChild starts the WindowChild assembly, whose first argument picks the job, such
 * as "smoke", "shader" or "sizes". For the picture tests the child saves a PNG, and the test
 * builds the same SmokeScene in a World without a window to work out where things must be and in
 * which colour. Pixel, WhiteMask and AssertNear then compare the two. The World's screen must
 * match the image's size, or the computed places point at the wrong pixels. The remaining tests
 * read only the child's output and exit code.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The real window on a virtual display: draws the smoke scene, saves a screenshot, and the pixels are checked.</summary>
public sealed class WindowSmokeTests
{
    internal static (int ExitCode, string Output) RunChild(string display, params string[] args) => RunChild(display, [], args);

    internal static (int ExitCode, string Output) RunChild(string display, (string Name, string Value)[] environment, params string[] args)
    {
        // The window lives in a process of its own, so a crash or a refusal to open shows up as an
        // exit code and text and does not end the test run.
        var psi = ChildProcess.OfAssembly(typeof(WindowChild).Assembly, display, args);
        foreach (var (name, value) in environment)
        {
            // Set on the child's start info only, so the test process and children started by
            // other tests keep their own environment.
            psi.Environment[name] = value;
        }
        // Runs under the time limit for window children, and gives back the exit code with the
        // text, which the tests put into their failure messages.
        return ChildProcess.Run(psi, ChildProcess.WindowLimit);
    }

    [Fact]
    public void Screenshot_of_the_smoke_scene_shows_sky_cubes_fog_labels_and_panel()
    {
        using var display = VirtualDisplay.Start();
        // The process id keeps two test runs on one machine from writing to the same picture.
        var png = Path.Combine(Path.GetTempPath(), $"snakeflip-smoke-{Environment.ProcessId}.png");
        var (code, output) = RunChild(display.Name, "smoke", png);
        // Checked before the picture is loaded, so a failed child is reported with its own output
        // and not as a missing file.
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        var img = PngImage.Load(png);
        File.Delete(png);
        // ChangeExtension swaps the whole ".png" for ".sprite.png", which names a second file
        // beside the shot. File.Delete does nothing if the file is not there.
        File.Delete(Path.ChangeExtension(png, ".sprite.png"));
        Assert.Equal((SmokeScene.WindowWidth, SmokeScene.WindowHeight), (img.Width, img.Height));

        // The same scene without a window tells where things must be.
        var world = new World();
        SmokeScene.Build(world);
        var h = img.Height;
        // The sky is a vertical gradient over the full height. The half samples the middle of a
        // pixel row, so row 0 is already a little past the pure top colour.
        Color SkyAt(int row) => Color.Lerp(SmokeScene.SkyTop, SmokeScene.SkyBottom, (row + 0.5f) / h);

        AssertNear(SkyAt(2), img[4, 2], "sky at the top");
        AssertNear(SkyAt(h - 70), img[4, h - 70], "sky near the bottom, above the panel");
        // Black at half opacity leaves half of what lies behind it, so the expected colour is the
        // sky of that row times 0.5.
        AssertNear(SkyAt(h - 3) * 0.5f, img[4, h - 3], "translucent black panel halves the sky");

        AssertNear(Color.Red, Pixel(img, world, SmokeScene.RedAt), "red cube");
        AssertNear(Color.Blue, Pixel(img, world, SmokeScene.BlueAt), "blue cube");
        Assert.True(SmokeScene.WindowPixel(world, SmokeScene.RedAt).X < img.Width / 2f, "red is placed left of centre (picture not mirrored)");

        var cam = Camera.Main(world)!.Transform;
        // Depth is measured along the camera's forward axis, not as the straight distance to the
        // point. The two differ for anything off the centre of the view.
        var depth = Vector3.Dot(SmokeScene.FoggedFaceAt - cam.Position, Vector3.Transform(Vector3.UnitZ, cam.Rotation));
        // Linear fog: 0 up to FogStart and 1 from FogEnd on. A face halfway between them is an
        // even mix of white and the fog colour.
        var fog = Math.Clamp((depth - SmokeScene.FogStart) / (SmokeScene.FogEnd - SmokeScene.FogStart), 0, 1);
        AssertNear(Color.Lerp(Color.White, SmokeScene.FogColor, fog), Pixel(img, world, SmokeScene.FoggedFaceAt), "white cube partly fogged");
        var beyond = SmokeScene.WindowPixel(world, SmokeScene.BeyondFogAt);
        // At full fog the cube would be a patch of plain fog colour. Finding the sky's gradient
        // there instead shows that it was left out.
        AssertNear(SkyAt((int)beyond.Y), Pixel(img, world, SmokeScene.BeyondFogAt), "cube beyond the fog's end is not drawn");

        // Lit cube seen from above: its top faces the light more than its front; faces turned away would be ambient only.
        var sun = Vector3.Transform(Vector3.UnitZ, Mathx.FromEuler(SmokeScene.SunEuler));
        // A point on the top face, moved 0.2 along +z from its centre and so away from the front
        // edge.
        var top = SmokeScene.LitAt + new Vector3(0, SmokeScene.LitSize / 2, 0.2f);
        var front = SmokeScene.LitAt + new Vector3(0, 0, -SmokeScene.LitSize / 2);
        const float ambient = 0.4f;
        // Brightness is ambient plus intensity times the cosine between the face's normal and the
        // direction back to the light. The top's normal is +y, which gives -sun.Y; the front's is
        // -z, which gives sun.Z for the next check.
        AssertNear(Grey(ambient + (SmokeScene.SunIntensity * -sun.Y)), Pixel(img, world, top), "lit top face");
        AssertNear(Grey(ambient + (SmokeScene.SunIntensity * sun.Z)), Pixel(img, world, front), "lit front face");

        // A left-aligned label runs to the right of its object; mirrored, it would run to the left.
        var label = SmokeScene.WindowPixel(world, SmokeScene.LabelAt);
        int right = 0, left = 0;
        // Scans 40 rows above and below the anchor over the full width, so yellow far to the left
        // is caught too. Nothing else yellow may stand in these rows, or the count on the left
        // would not be 0.
        for (var y = (int)label.Y - 40; y < (int)label.Y + 40; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                var (r, g, b, _) = img[x, y];
                if (r > 200 && g > 200 && b < 90)
                {
                    if (x > label.X)
                    {
                        right++;
                    }
                    else
                    {
                        // A pixel exactly on the anchor's column counts as left, so the text must
                        // begin to the right of it.
                        left++;
                    }
                }
            }
        }
        Assert.True(right > 100 && left == 0, $"yellow label pixels: {right} right of its anchor, {left} left");

        // Behind a cube, a label on top shows through it and another does not.
        int Behind(Vector3 at)
        {
            // Counts orange pixels in the 31 × 31 square around the point, since the exact strokes
            // of a label are not known in advance. Over 20 means that it shows; the hidden label
            // must give exactly 0.
            var c = SmokeScene.WindowPixel(world, at);
            var n = 0;
            for (var y = (int)c.Y - 15; y <= (int)c.Y + 15; y++)
            {
                for (var x = (int)c.X - 15; x <= (int)c.X + 15; x++)
                {
                    var (r, g, b, _) = img[x, y];
                    n += r > 200 && g is > 90 and < 170 && b < 60 ? 1 : 0;
                }
            }
            return n;
        }
        Assert.True((Behind(SmokeScene.OnTopAt), Behind(SmokeScene.HiddenAt)) is ( > 20, 0), $"orange pixels: {Behind(SmokeScene.OnTopAt)} of the label on top, {Behind(SmokeScene.HiddenAt)} of the hidden one");

        var spark = SmokeScene.WindowPixel(world, SmokeScene.SparksAt);
        AssertNear(SmokeScene.SparkColor, img[(int)spark.X, (int)spark.Y], "particle billboard");

        // The picture's left half shows the sprite (green); the unfilled right half shows the sky.
        var pic = UILayout.ScreenRect(world.Roots.Single(static r => r.Name == "Canvas").Transform.Find("Picture")!.SceneObject);
        // Samples at a quarter and at three quarters of the width, the middles of the two halves,
        // well away from the edge of the fill where colours could blend.
        var picLeft = SmokeScene.ScreenToWindow(world, new Vector2(pic.X + (pic.Width * 0.25f), pic.Center.Y));
        var picRight = SmokeScene.ScreenToWindow(world, new Vector2(pic.X + (pic.Width * 0.75f), pic.Center.Y));
        AssertNear(Color.Green, img[(int)picLeft.X, (int)picLeft.Y], "sprite in the filled half");
        AssertNear(SkyAt((int)picRight.Y), img[(int)picRight.X, (int)picRight.Y], "sky in the unfilled half");

        // A 100 × 10 bar turned +90° about its left end points up (counter-clockwise), not right or down.
        var barRect = UILayout.ScreenRect(world.Roots.Single(static r => r.Name == "Canvas").Transform.Find("Bar")!.SceneObject);
        // The layout rect is the bar's before its turn, so its left edge at mid height is the
        // pivot.
        var barAt = SmokeScene.ScreenToWindow(world, new Vector2(barRect.X, barRect.Center.Y));
        var k = world.Screen.WindowScale;
        // 50 units is halfway along the 100 unit bar, and k turns them into window pixels. Window
        // y grows downwards, so up is a subtraction.
        AssertNear(SmokeScene.BarColor, img[(int)barAt.X, (int)(barAt.Y - (50 * k))], "bar above its pivot");
        AssertNear(SkyAt((int)(barAt.Y + (50 * k))), img[(int)barAt.X, (int)(barAt.Y + (50 * k))], "no bar below its pivot");
        AssertNear(SkyAt((int)barAt.Y), img[(int)(barAt.X + (50 * k)), (int)barAt.Y], "no bar to the right of its pivot");

        // "÷" is its own glyph, not the "?" a font without it would show.
        var divide = WhiteMask(img, world, "Divide");
        var question = WhiteMask(img, world, "Question");
        // Both labels must have drawn something first; two glyphs could otherwise differ only
        // because one of them is blank.
        Assert.True(divide.Count(static b => b) > 40 && question.Count(static b => b) > 40, "both UI labels drew white pixels");
        // Pairs the masks pixel by pixel. This means something only while both labels have the
        // same size, since the masks are stored row by row.
        var differing = divide.Zip(question).Count(static p => p.First != p.Second);
        Assert.True(differing > 40, $"the two glyphs differ in {differing} pixels");
    }

    [Fact]
    public void A_material_naming_a_shader_asset_draws_with_it_and_one_that_does_not_compile_falls_back()
    {
        using var display = VirtualDisplay.Start();
        var assets = Directory.CreateTempSubdirectory("snakeflip-shader-").FullName;
        Directory.CreateDirectory(Path.Combine(assets, "Shaders"));
        File.WriteAllText(Path.Combine(assets, "Shaders", "Flat.glsl"), SmokeScene.FlatShader);
        // The first line looks like a shader and the second cannot compile, so the failure comes
        // from the compiler and not from a missing file.
        File.WriteAllText(Path.Combine(assets, "Shaders", "Broken.glsl"), "#version 330\nthis is not a shader\n");
        File.WriteAllText(Path.Combine(assets, "Shaders", "Halves.glsl"), SmokeScene.HalvesShader);
        var png = Path.Combine(assets, "shot.png");
        var (code, output) = RunChild(display.Name, "shader", assets, png);
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        var img = PngImage.Load(png);
        Directory.Delete(assets, recursive: true);
        var world = new World();
        // Only the places of things are taken from this world, so it needs none of the shader
        // files.
        SmokeScene.Build(world);
        AssertNear(SmokeScene.ShaderTint, Pixel(img, world, SmokeScene.RedAt), "red cube through its own shader");
        // The built-in surface, lit (the shader's name is not "Unlit"): still its own blue, shaded.
        var blue = Pixel(img, world, SmokeScene.BlueAt);
        Assert.True(blue.R < 30 && blue.G < 30 && blue.B > 120, $"blue cube through the built-in surface: got ({blue.R}, {blue.G}, {blue.B})");
        // Together with exit code 0 this shows that a shader which fails to compile is named in
        // the output and does not stop the window.
        Assert.Contains("Shaders/Broken", output, StringComparison.Ordinal);
        // The mesh's own coordinates: the lit cube stands wholly below the world's y = 0, yet its lower and upper halves differ.
        var face = SmokeScene.LitAt - new Vector3(0, 0, SmokeScene.LitSize * 0.5f);
        // 0.3 of the size from the centre stays on the face, whose edge is at 0.5, and well clear
        // of the line between the halves.
        var reach = new Vector3(0, SmokeScene.LitSize * 0.3f, 0);
        AssertNear(SmokeScene.LocalLow, Pixel(img, world, face - reach), "the cube's lower half by its own coordinates");
        AssertNear(SmokeScene.LocalHigh, Pixel(img, world, face + reach), "the cube's upper half by its own coordinates");
    }

    [Fact]
    public void Fullscreen_and_a_landscape_resize_fill_the_window_with_the_scene_and_keep_the_UI_inside_the_portrait_viewport()
    {
        using var display = VirtualDisplay.Start();
        var full = Path.Combine(Path.GetTempPath(), $"snakeflip-full-{Environment.ProcessId}.png");
        var wide = Path.Combine(Path.GetTempPath(), $"snakeflip-wide-{Environment.ProcessId}.png");
        var (code, output) = RunChild(display.Name, "sizes", full, wide);
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        Assert.Contains("fullscreen True", output);
        // Both pictures are in memory before the files are deleted, and all pixel checks run
        // afterwards.
        var shots = new[] { PngImage.Load(full), PngImage.Load(wide) };
        File.Delete(full);
        File.Delete(wide);
        Assert.True(shots[0].Width > SmokeScene.WindowWidth && shots[0].Height > SmokeScene.WindowHeight, "fullscreen fills the screen");
        Assert.Equal((800, 500), (shots[1].Width, shots[1].Height));
        foreach (var img in shots)
        {
            // The same scene laid out for this window size says where things must be.
            var world = new World();
            SmokeScene.Build(world);
            // The same layout limits as the picture's. For 800 × 500 the widest viewport is 500 ×
            // 0.75 = 375, which leaves (800 - 375) / 2 = 212.5 on either side, before any
            // rounding.
            world.Screen.SetAspectRange(9f / 21f, 3f / 4f);
            world.Screen.SetWindowSize(img.Width, img.Height);
            var vp = world.Screen.Viewport;
            Assert.True(vp.Width < img.Width, "a landscape window is wider than the picture");
            var what = $"{img.Width}x{img.Height}";
            // The gradient is laid over the viewport's height and not the window's, so the row is
            // counted from the viewport's top.
            Color Sky(int y) => Color.Lerp(SmokeScene.SkyTop, SmokeScene.SkyBottom, (y - vp.Y + 0.5f) / vp.Height);
            // The scene runs to both edges of the window: its sky where the bars were.
            AssertNear(Sky(img.Height / 2), img[2, img.Height / 2], $"{what}: sky at the left edge");
            AssertNear(Sky(img.Height / 2), img[img.Width - 3, img.Height / 2], $"{what}: sky at the right edge");
            // The UI panel spans the picture's bottom and stops at its edges.
            var bottom = (int)(vp.Y + vp.Height - 3);
            // Four pixels inside the picture's edge the panel darkens the sky, and three pixels
            // outside it the same row must show the bare sky. The small offsets leave room for
            // rounding of the edge.
            AssertNear(Sky(bottom) * 0.5f, img[(int)vp.X + 4, bottom], $"{what}: panel inside the picture's left edge");
            AssertNear(Sky(bottom), img[(int)vp.X - 3, bottom], $"{what}: no panel outside the picture");
            AssertNear(Color.Red, Pixel(img, world, SmokeScene.RedAt), $"{what}: red cube where the layout puts it");
            AssertNear(Color.Blue, Pixel(img, world, SmokeScene.BlueAt), $"{what}: blue cube where the layout puts it");
            AssertNear(Color.White, img[(int)WhiteCentre(world).X, (int)WhiteCentre(world).Y], $"{what}: '÷' label drawn at its place");
        }
    }

    // The middle of the "÷" label: its bar.
    private static Vector2 WhiteCentre(World world)
    {
        // Single throws unless there is exactly one root named Canvas, so a changed scene fails
        // here rather than at a wrong pixel.
        var rt = world.Roots.Single(static r => r.Name == "Canvas").Transform.Find("Divide")!.SceneObject.GetComponent<RectTransform>()!;
        var rect = UILayout.ScreenRect(rt);
        return SmokeScene.ScreenToWindow(world, new Vector2(rect.Center.X, rect.Center.Y));
    }

    [Fact]
    public void The_window_opens_next_time_at_the_size_it_had_unless_a_size_is_given()
    {
        using var display = VirtualDisplay.Start();
        var dir = Directory.CreateTempSubdirectory("snakeflip-placement-").FullName;
        try
        {
            // The three launches share one folder and must run in this order. The first is given a
            // size and leaves it behind, the second finds it, and the third shows that a given
            // size wins over the kept one.
            Assert.Contains("size 420x700", RunChild(display.Name, "placement", dir, "420", "700").Output);
            Assert.Contains("size 420x700", RunChild(display.Name, "placement", dir).Output);
            Assert.Contains("size 380x600", RunChild(display.Name, "placement", dir, "380", "600").Output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_OpenGL_3_3_the_window_refuses_in_one_line_instead_of_crashing()
    {
        using var display = VirtualDisplay.Start();
        // Mesa's software GL made to offer 3.0 only, as an old driver or a virtual machine's would.
        var (code, output) = RunChild(display.Name, [("MESA_GL_VERSION_OVERRIDE", "3.0")], "open");
        Assert.Equal(4, code);
        // Exactly one non-empty line is allowed, so a stack trace or an extra message fails the
        // test.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no version 3.3", line);
        Assert.Contains("graphics driver", line);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_in_one_line_with_code_2()
    {
        // An empty display name makes the child start with no screen to open on. Code 2 tells this
        // apart from the OpenGL refusal, which ends with 4.
        var (code, output) = RunChild("", "open");
        Assert.Equal(2, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run", line);
    }

    private static Color Grey(float v) => new(v, v, v);

    /// <summary>
    /// Projects a world point with the world's camera and screen and cuts it down to the pixel that
    /// holds it. The point must lie inside the picture.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(PngImage img, World world, Vector3 p)
    {
        var w = SmokeScene.WindowPixel(world, p);
        return img[(int)w.X, (int)w.Y];
    }

    private static bool[] WhiteMask(PngImage img, World world, string name)
    {
        var rt = world.Roots.Single(static r => r.Name == "Canvas").Transform.Find(name)!.SceneObject.GetComponent<RectTransform>()!;
        var rect = UILayout.ScreenRect(rt);
        // UI y grows upwards and image rows run downwards, so the top left pixel comes from YMax
        // and not from Y.
        var topLeft = SmokeScene.ScreenToWindow(world, new Vector2(rect.X, rect.YMax));
        var k = world.Screen.WindowScale;
        int w = (int)(rect.Width * k), h = (int)(rect.Height * k);
        var mask = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, _) = img[(int)topLeft.X + x, (int)topLeft.Y + y];
                // Stored row by row: in a mask 30 wide, the pixel at x 5, y 2 has the index 2 × 30
                // + 5 = 65. The high threshold drops the blended edges of the glyph.
                mask[(y * w) + x] = r > 220 && g > 220 && b > 220;
            }
        }
        return mask;
    }

    /// <summary>
    /// Compares red, green and blue on the 0 to 255 scale and ignores alpha. The tolerance allows
    /// for rounding and blending: 0.4 becomes 102, so 94 to 110 passes.
    /// </summary>
    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, string what, int tolerance = 8)
    {
        // Clamped because lit colours may add up to more than 1: 1.2 gives 306, which the picture
        // can only hold as 255.
        int E(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        var ok = Math.Abs(E(expected.R) - actual.R) <= tolerance && Math.Abs(E(expected.G) - actual.G) <= tolerance && Math.Abs(E(expected.B) - actual.B) <= tolerance;
        Assert.True(ok, $"{what}: expected about ({E(expected.R)}, {E(expected.G)}, {E(expected.B)}), got ({actual.R}, {actual.G}, {actual.B})");
    }
}
