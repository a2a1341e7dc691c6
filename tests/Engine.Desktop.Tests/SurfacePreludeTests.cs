/*
 * Pins down how SurfacePrelude.Expand treats a shader stage, comparing whole strings so that a
 * stray change around the include line shows up.
 */
namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The surface prelude a fragment stage asks for with one line.</summary>
public sealed class SurfacePreludeTests
{
    [Fact]
    public void The_include_line_becomes_the_prelude_in_place_and_a_stage_without_one_is_left_as_it_is()
    {
        var stage = "// a comment first\n  #include <surface>  \nuniform float _Glow;\nvoid main() { finalColor = vec4(surfaceFog(vec3(_Glow)), 1.0); }\n";
        var expanded = SurfacePrelude.Expand(stage);
        // The blanks on both sides of the include vanish with it, while its line break and the
        // comment above it stay.
        Assert.Equal("// a comment first\n" + SurfacePrelude.Text + "\nuniform float _Glow;\nvoid main() { finalColor = vec4(surfaceFog(vec3(_Glow)), 1.0); }\n", expanded);
        Assert.StartsWith("#version 330\n", SurfacePrelude.Text, StringComparison.Ordinal);

        const string own = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n";
        // Same demands the identical string object, not just equal text.
        Assert.Same(own, SurfacePrelude.Expand(own));
    }
}
