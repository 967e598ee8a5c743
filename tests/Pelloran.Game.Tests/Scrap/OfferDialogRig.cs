using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Game.Tests.Services;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>The game scene's dialog registry on an empty scene, with the stand-in video, to run one offer by its buttons.</summary>
internal sealed class OfferDialogRig : IDisposable
{
    public OfferDialogRig(string outcome = "watch", bool ready = true, int tickets = 0)
    {
        S = new ServiceGame(o => Assert.True(o.Set("ads.rewarded.outcome", outcome)));
        S.Hub.Rewarded.Readiness = ready ? RewardedReadiness.Always : RewardedReadiness.Never;
        DataStore.TicketData.VideoTicket = tickets;
        S.Game.LoadScene(_ => new GameObject("DialogController").AddComponent<DialogController>().SetSettings(GameScene.DialogSlots()));
        S.Step();
    }

    public ServiceGame S { get; }

    /// <summary>Makes the dialog of <paramref name="kind"/>, lets <paramref name="set"/> fill it and runs it through the registry.</summary>
    public Task<bool> Open<T>(Dialog.DialogKind kind, Action<T>? set = null) where T : class, IDialogOpener<bool>
    {
        var task = S.Game.InLoop(() =>
        {
            var dialog = DialogController.GetDialog<T>(kind);
            Dialog = (Component)(object)dialog;
            set?.Invoke(dialog);
            return DialogController.ShowDialog(dialog);
        });
        S.Step(2);
        return task;
    }

    public Component Dialog { get; private set; } = null!;

    public string Path(string part) => Dialog.GameObject.Name + "/Root/Panel/" + part;

    public void Click(string part) => S.Game.Click(Path(part));

    public bool Shown(string part) => Dialog.IsAlive() && Dialog.Transform.Find("Root/Panel/" + part) is { } t && t.GameObject.ActiveInHierarchy;

    public string Text(string part) => Dialog.Transform.Find("Root/Panel/" + part)!.GameObject.GetComponent<Pelloran.Engine.UI.Text>()!.Value;

    /// <summary>Steps until the task ends, at most the stand-in video's length and a bit.</summary>
    public void RunUntil(Task task, double seconds = 6)
    {
        var end = Time.UnscaledElapsed + seconds;
        while (!task.IsCompleted && Time.UnscaledElapsed < end) S.Step();
    }

    /// <summary>The answer of a completed run.</summary>
    public static bool ResultOf(Task<bool> task)
    {
        Assert.True(task.IsCompleted, "the dialog has not answered");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose() => S.Dispose();
}
