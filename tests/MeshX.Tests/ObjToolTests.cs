/*
 * Tests the OBJ reader, the OBJ writer and the command-line tool on one small cube text. The first
 * tests stay in memory: they read the sample, check how its corners become vertices, and send
 * meshes through the writer and back. The others put an input file in a temporary directory, call
 * `Program.Run` in-process with captured writers, and check the exit code, the printed lines or
 * the output file. Where a subdivided result is checked in full, the expected mesh comes from
 * calling `CatmullClark.Subdivide` directly on the same text.
 */
using System.Numerics;
using SnakeFlip.Tools.MeshXTool;

namespace SnakeFlip.MeshX.Tests;

public sealed class ObjToolTests : IDisposable
{
    // A unit cube whose front and top carry their own texture squares (a seam between them), normals on the top
    // only, and a bottom replaced by a quad (written with negative indices) and a triangle through an extra point,
    // which leaves a hole.
    private const string Sample = """
        # sample
        v 0 0 0
        v 0 1 0
        v 1 1 0
        v 1 0 0
        v 0 0 1
        v 0 1 1
        v 1 1 1
        v 1 0 1
        v 0.5 -0.25 0.5
        vt 0 0
        vt 0 1
        vt 1 1
        vt 1 0
        vn 0 1 0
        f 1/1 2/2 3/3 4/4
        f 2/1/1 6/2/1 7/3/1 3/4/1
        f 5 8 7 6
        f 1 5 6 2
        f 4 3 7 8
        f -9 -5 -1 -6
        f 4 9 8
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so cases reusing a name such as cube.obj
    /// never share a directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("meshx-tool").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static MeshX Read(string text, string name = "sample") => ObjReader.Read(new StringReader(text), name);

    [Fact]
    public void Reading_splits_corners_into_vertices_by_their_index_triples()
    {
        var mesh = Read(Sample);

        // The content flags cover the whole mesh: one corner with a texture or normal index is
        // enough to set them, though most faces here have neither.
        Assert.Equal(9, mesh.positions!.Count);
        Assert.Equal(VertexContent.pos | VertexContent.uv0 | VertexContent.normal, mesh.content);
        Assert.Equal([4, 4, 4, 4, 4, 4, 3], mesh.submeshes![0].faces.Select(f => f.Length));
        // Position 2 is used with three different index triples (front, top, left): three vertices.
        Assert.Equal(3, mesh.posIndices!.Count(p => p == 1));
        // Position 5 of the text appears in three faces, each time without texture or normal
        // index, so its equal triples share one vertex.
        Assert.Single(mesh.posIndices!, p => p == 4);
        // Negative indices count back from the last of the nine positions: -9, -5, -1, -6 become
        // 0, 4, 8, 3 counted from zero.
        Assert.Equal([0, 4, 8, 3], mesh.submeshes[0].faces[5].Select(v => mesh.posIndices![v]));
        Fixtures.AssertValid(mesh);
    }

    [Fact]
    public void Writing_and_reading_back_keeps_every_corner()
    {
        var mesh = Read(Sample);
        var subdivided = CatmullClark.Subdivide(Read(Sample), 1, default);

        foreach (var original in new[] { mesh, subdivided })
        {
            var text = new StringWriter();
            ObjWriter.Write(original, text);
            var back = Read(text.ToString());

            // Exact equality: the written decimals must parse back to the same floats, in the same
            // order, also for the computed positions of the subdivided mesh.
            Assert.Equal(original.positions!, back.positions!);
            Assert.Equal(ObjWriter.Corners(original), ObjWriter.Corners(back));
            Assert.Equal(original.submeshes![0].faces.Select(f => f.Length), back.submeshes![0].faces.Select(f => f.Length));
        }
    }

    [Fact]
    public void The_tool_subdivides_a_file_and_prints_the_dump()
    {
        var input = Path.Combine(_dir, "cube.obj");
        var output = Path.Combine(_dir, "cube-s2.obj");
        File.WriteAllText(input, Sample);
        var stdout = new StringWriter();

        var code = Program.Run([input, output, "--steps", "2", "--boundary", "fixBoundaries", "--trace"], stdout, TextWriter.Null);

        Assert.Equal(0, code);
        var result = Read(File.ReadAllText(output));
        // A step turns a face of n corners into n quads, and the next turns each quad into four:
        // six quads give 4 * 4 * 6 = 96, the triangle 4 * 3 = 12, together 108.
        Assert.Equal(4 * 4 * 6 + 4 * 3, result.submeshes![0].faces.Length);
        // The extra point lies on the rim of the hole, so `fixBoundaries` must leave it exactly
        // where it was.
        Assert.Contains(new Vector3(0.5f, -0.25f, 0.5f), result.positions!);
        var lines = stdout.ToString().Split('\n');
        Assert.Equal("Positions:", lines[0]);
        Assert.Contains(" Submesh: 0", lines.Select(l => l.TrimEnd('\r')));
        // The text ends with a line break, so the last element of the split is empty and the
        // summary is the one before it.
        Assert.StartsWith("cube/s2: ", lines[^2]);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    [InlineData("0")]
    public void The_tool_runs_on_the_threads_asked_for_and_prints_each_step_time(string threads)
    {
        var input = Path.Combine(_dir, "cube.obj");
        var output = Path.Combine(_dir, "cube-s3.obj");
        File.WriteAllText(input, Sample);
        var stdout = new StringWriter();

        Assert.Equal(0, Program.Run([input, output, "--steps", "3", "--threads", threads], stdout, TextWriter.Null));

        var lines = stdout.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // Three step lines, the summary, and the empty string after the final line break.
        Assert.Equal(5, lines.Length);
        for (var step = 1; step <= 3; step++)
        {
            Assert.Matches($"^step {step}: [0-9]+\\.[0-9] ms$", lines[step - 1]);
        }
        Assert.StartsWith("cube/s3: ", lines[3]);
        // Whatever the thread count, the same mesh comes out.
        var expected = CatmullClark.Subdivide(Read(Sample), 3, default);
        Assert.Equal(ObjWriter.Corners(expected), ObjWriter.Corners(Read(File.ReadAllText(output))));
    }

    /// <summary>
    /// A face naming missing positions and a face of two corners are bad data, exit code 1; null
    /// text stands for a missing output argument, a usage error with code 2.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3\n", 1)]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", 1)]
    [InlineData(null, 2)]
    public void Bad_input_is_reported_with_an_exit_code(string? text, int expected)
    {
        var input = Path.Combine(_dir, "bad.obj");
        File.WriteAllText(input, text ?? "");
        var stderr = new StringWriter();
        string[] args = text == null ? [input] : [input, Path.Combine(_dir, "out.obj")];

        Assert.Equal(expected, Program.Run(args, TextWriter.Null, stderr));
        Assert.StartsWith("error: ", stderr.ToString());
    }

    [Theory]
    [InlineData("--threads", "-1")]
    [InlineData("--threads", "many")]
    [InlineData("--threads", null)]
    [InlineData("--repeat", "-1")]
    [InlineData("--repeat", null)]
    public void A_bad_count_is_a_usage_error(string option, string? count)
    {
        // The input is valid, so only the option can cause the failure.
        var input = Path.Combine(_dir, "cube.obj");
        File.WriteAllText(input, Sample);
        var stderr = new StringWriter();
        // With a null count the option comes last, with no value after it.
        string[] args = [input, Path.Combine(_dir, "out.obj"), option, .. count == null ? Array.Empty<string>() : [count]];

        Assert.Equal(2, Program.Run(args, TextWriter.Null, stderr));
        Assert.StartsWith("error: ", stderr.ToString());
    }

    [Fact]
    public void Repeated_runs_print_the_cold_and_warm_figures_and_write_the_first_result()
    {
        var input = Path.Combine(_dir, "cube.obj");
        var output = Path.Combine(_dir, "cube-s2.obj");
        File.WriteAllText(input, Sample);
        var stdout = new StringWriter();

        Assert.Equal(0, Program.Run([input, output, "--steps", "2", "--repeat", "3"], stdout, TextWriter.Null));

        var lines = stdout.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Matches("^cold [0-9.]+ ms, warm [0-9.]+ ms \\(median of 3\\): cold / warm [0-9.]+$", lines[2]);
        Assert.StartsWith("cube/s2: ", lines[3]);
        // Two steps, not six: the three repeats must not build on each other's result.
        var expected = CatmullClark.Subdivide(Read(Sample), 2, default);
        Assert.Equal(ObjWriter.Corners(expected), ObjWriter.Corners(Read(File.ReadAllText(output))));
    }
}
