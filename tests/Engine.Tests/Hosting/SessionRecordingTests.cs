/*
 * Writes a small recording to a temporary folder and loads it back through SessionRecording. Write
 * goes through the calls in file order: header, frames, then the end with the frame count. One
 * test compares the loaded values exactly, the other loads with a different product and expects a
 * refusal.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>A recorded session's file: written and read back exactly, and refused when another program wrote it.</summary>
public sealed class SessionRecordingTests : IDisposable
{
    private static readonly Product Runner = new("Tiny Runner", "tiny-runner");

    private readonly string _dir = Directory.CreateTempSubdirectory("engine-recording-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(Product product)
    {
        var path = Path.Combine(_dir, product.Id + ".txt");
        // The writer is disposed when the method returns, so the file is flushed and closed before
        // a test reads it.
        using var w = new StreamWriter(path) { NewLine = "\n" };
        // The line break in "note" must survive a file that is itself made of lines.
        SessionRecording.WriteHeader(w, product, [("level", "3"), ("note", "two\nlines")]);
        SessionRecording.WriteFrame(w, new RecordedFrame(1 / 60.0, [InputEvent.Down(new Vector2(0.1f, 959.5f)), InputEvent.KeyPress(Key.P)], (540, 960)));
        // A key's press of the pointer, at no place.
        SessionRecording.WriteFrame(w, new RecordedFrame(0.0171, [InputEvent.Up(InputEvent.NoPlace)]));
        // The count given here matches the two frames written above.
        SessionRecording.WriteEnd(w, 2);
        return path;
    }

    [Fact]
    public void The_first_line_names_the_product_and_the_rest_reads_back_bit_for_bit()
    {
        var path = Write(Runner);
        Assert.Equal("tiny-runner-replay 1", File.ReadLines(path).First());

        var rec = SessionRecording.Load(path, Runner);
        Assert.Equal("3", rec["level"]);
        Assert.Equal("two\nlines", rec["note"]);
        Assert.Equal(2, rec.Frames.Count);
        // Compared without tolerance: 1/60 has no short decimal form, so a delta rounded on
        // writing would fail here.
        Assert.Equal(1 / 60.0, rec.Frames[0].Delta);
        Assert.Equal((540, 960), rec.Frames[0].WindowSize);
        Assert.Equal([InputEvent.Down(new Vector2(0.1f, 959.5f)), InputEvent.KeyPress(Key.P)], rec.Frames[0].Events);
        Assert.Equal(0.0171, rec.Frames[1].Delta);
        Assert.Equal([InputEvent.Up(InputEvent.NoPlace)], rec.Frames[1].Events);
    }

    [Fact]
    public void A_recording_of_another_product_is_refused_in_one_line()
    {
        var path = Write(new Product("Other", "other"));
        var e = Assert.Throws<InvalidDataException>(() => SessionRecording.Load(path, Runner));
        Assert.Contains("its first line is not 'tiny-runner-replay 1'", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
