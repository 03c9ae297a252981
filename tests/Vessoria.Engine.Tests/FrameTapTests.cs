using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Tests;

public sealed class FrameTapTests
{
    sealed class Sink : IFrameSink
    {
        public int Frames;

        public void TakeFrame(ReadOnlySpan<byte> rgba, int width, int height, int stride, bool bottomUp) => Frames++;
    }

    [Fact]
    public void A_frame_taken_to_be_read_later_ends_the_request_and_stands_until_the_request_is_taken_back()
    {
        var tap = new FrameTap();
        var sink = new Sink();
        tap.Request(new Rect(0, 0, 4, 4), sink);

        Assert.Same(sink, tap.Take(out var first));
        Assert.False(tap.Wanted);
        Assert.Equal(1, tap.Served);
        Assert.True(tap.Current(first));

        // Asked for again and taken again: both still stand.
        tap.Request(new Rect(0, 0, 4, 4), sink);
        Assert.Same(sink, tap.Take(out var second));
        Assert.True(tap.Current(first) && tap.Current(second));

        // Taken back (the screen closed, a clip began to be written): neither is to be handed over any more.
        tap.Cancel();
        Assert.False(tap.Current(first));
        Assert.False(tap.Current(second));
        // Asked for afresh: the new one stands, the old ones stay gone.
        tap.Request(new Rect(0, 0, 4, 4), sink);
        Assert.Same(sink, tap.Take(out var third));
        Assert.True(tap.Current(third));
        Assert.False(tap.Current(first));
        Assert.Equal(0, sink.Frames);
    }

    [Fact]
    public void Nothing_asked_for_gives_nothing_to_take_and_counts_nothing()
    {
        var tap = new FrameTap();
        Assert.Null(tap.Take(out _));
        tap.Request(new Rect(0, 0, 4, 4), new Sink());
        tap.Cancel();
        Assert.Null(tap.Take(out _));
        Assert.Equal(0, tap.Served);
    }
}
