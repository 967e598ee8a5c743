using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

/// <summary>A label pops on every pickup and keeps its run between pops: each run must look like the first.</summary>
public sealed class ScrapCounterRunTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<string> Run(ScrapCounter label, Action? midway = null)
    {
        var ends = 0;
        var frames = new List<string>();
        // As the popupper retires a label before it serves again.
        label.Cancel();
        label.Popup(() => ends++);
        for (var i = 0; i < 200 && label.IsPlaying; i++)
        {
            frames.Add($"{label._group!.Alpha:0.000} {label._counter!.AnchoredPosition.Y:0.000}");
            if (i == 60) midway?.Invoke();
            _world.Step();
        }
        frames.Add($"ends {ends}, playing {label.IsPlaying}");
        return frames;
    }

    [Fact]
    public void Runs_of_a_kept_label_show_frame_for_frame_what_its_first_run_showed_and_end_once_each()
    {
        CharacterNavigator? player = null;
        _world.Field(() => player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero));
        _world.Step();
        player!.PopupScrapCounter(1);
        var label = player.ScrapCounter!.CurrentCounter!;
        _world.StepSeconds(3);

        var first = Run(label);
        Assert.InRange(first.Count, 125, 140);
        Assert.Equal("ends 1, playing False", first[^1]);
        Assert.Equal(first, Run(label));

        // Cut short, then popped again: the next run starts from the top.
        var cut = Run(label, label.Cancel);
        Assert.Equal(62, cut.Count);
        Assert.Equal(first, Run(label));
    }
}
