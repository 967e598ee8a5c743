namespace Pelloran.Desktop.Tests;

public class ButtonEdgesTests
{
    /// <summary>Events queued (P press, R release) and, frame by frame, the down/up/held the frames report.</summary>
    public static TheoryData<string, bool, string[]> Cases => new()
    {
        // A click while the pointer is off the window (o) is dropped, press and release.
        { "PR", false, ["o---"] },
        // Held from inside, released outside: still ends.
        { "R", true, ["o-U-"] },
        // A click inside one frame: both edges at once.
        { "PR", false, ["DU-"] },
        // Two clicks inside one frame: the second waits a frame, none is lost.
        { "PRPR", false, ["DU-", "DU-", "---"] },
        // Held from before: the release ends it; a new press waits for the next frame.
        { "RP", true, ["-U-", "D-H"] },
        { "RPR", true, ["-U-", "DU-"] },
        // A release whose press fell outside the window ends nothing.
        { "R", false, ["---"] },
        { "RPR", false, ["DU-"] },
        // A long press: down, held, then up.
        { "P", false, ["D-H", "--H"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Edges_come_out_one_click_per_frame_in_their_order(string events, bool held, string[] frames)
    {
        var edges = new ButtonEdges();
        foreach (var e in events) edges.Push(e == 'P');
        foreach (var frame in frames)
        {
            var outside = frame.StartsWith('o');
            var expected = outside ? frame[1..] : frame;
            edges.TakeFrame(ref held, overWindow: !outside, out var down, out var up);
            var got = $"{(down ? 'D' : '-')}{(up ? 'U' : '-')}{(held ? 'H' : '-')}";
            Assert.Equal(expected, got);
        }
        Assert.Equal(0, edges.Pending);
    }
}
