using System.Numerics;
using Pelloran.Content;
using Pelloran.Engine;
using GameHost = Pelloran.Game.Tests.Core.GameTestHost;

namespace Pelloran.Game.Tests.Frames;

/// <summary>
/// The shipped game booted on the save with every lock of both islands paid, and a scripted round of play:
/// the player walks into yard A to hammer, then to the buyer's circle to sell, under a pointer sweeping the screen.
/// Nobody asks what was heard, so the silent backend keeps no list of plays, as in a headless run.
/// </summary>
public sealed class FullMapPlay : IDisposable
{
    public static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", "all-locks");
    private static readonly Vector3 YardA = new(6.7f, 0, 0);
    private static readonly Vector3 CashArea = new(29.5f, 0, -2.2f);
    private static readonly Vector3 RoadNorth = new(20f, 0, 45f);
    private static readonly Vector3 RoadSouth = new(20f, 0, 0f);

    public FullMapPlay(Action<EngineHost>? beforeBoot = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "pelloran-frames-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        foreach (var f in Directory.GetFiles(Fixture)) File.Copy(f, Path.Combine(Folder, Path.GetFileName(f)));
        Game = new GameHost(Folder, services: o =>
        {
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
            o.Analytics.Delay = 0;
            o.Analytics.WorkerThread = false;
        }, recordSounds: false);
        Game.Host.InputSource = new Hover();
        beforeBoot?.Invoke(Game.Host);
        ContentRoot.Install(Game.Host, headless: true);
        Game.Host.Scenes.LoadSceneNow(BootScene.Name);
        Game.StepSeconds(1.5);
    }

    public string Folder { get; }
    public GameHost Game { get; }

    /// <summary>Into yard A's walkway to hammer, then to the buyer's circle to sell: about 15 s.</summary>
    public void Round()
    {
        var player = Pelloran.Player.PlayerAccsessor.Player!;
        player.Agent.SetDestination(YardA);
        Game.StepSeconds(9);
        player.Agent.SetDestination(CashArea);
        Game.StepSeconds(6.5);
    }

    /// <summary>Up the start island's road to the block before the ferry and back: about 20 s, crossing ten blocks.</summary>
    public void Walk(Action? everyFrame = null)
    {
        WalkTo(RoadNorth, everyFrame);
        WalkTo(RoadSouth, everyFrame);
    }

    private void WalkTo(Vector3 to, Action? everyFrame)
    {
        Pelloran.Player.PlayerAccsessor.Player!.Agent.SetDestination(to);
        for (var i = 0; i < 600; i++)
        {
            Game.Step();
            everyFrame?.Invoke();
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A pointer that sweeps across the screen without pressing, so world canvases are hit-tested every frame.</summary>
    private sealed class Hover : IInputSource
    {
        private int _frame;

        public void Sample(InputState state)
        {
            _frame++;
            state.PointerPosition = new Vector2(Screen.Width * (0.1f + 0.8f * (_frame % 120) / 120f), Screen.Height * 0.45f);
        }
    }
}
