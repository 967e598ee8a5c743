/*
 * Checks how DialogController carries a dialog from Show through its answer to Dismiss, clears the
 * Reservated flag and hands the result or the exception to the caller. FakeDialog and Run write to
 * one shared journal, noting the flag at dismissal and at the outcome, so a single list comparison
 * proves the whole order. Tests complete the answer themselves and then step frames, so that code
 * resuming on the loop has run before they look. The later tests load scenes with a real
 * DialogController to cover its registry.
 */
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Core;

public class DialogControllerTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A dialog whose answer the test gives.</summary>
    private sealed class FakeDialog(List<string> journal, string name) : IDialogOpener<int>
    {
        public readonly TaskCompletionSource<int> Answer = new();
        /// <summary>
        /// Runs inside Show before the task is returned, so throwing here makes the call itself
        /// fail instead of giving back a failed task.
        /// </summary>
        public Action? OnShow;

        public Task<int> Show()
        {
            journal.Add($"{name}.Show");
            OnShow?.Invoke();
            return Answer.Task;
        }

        public void Dismiss() => journal.Add($"{name}.Dismiss reserved={DialogController.Reservated}");
    }

    /// <summary>
    /// Turns either outcome into a journal line. Since it catches exceptions, the task it returns
    /// completes normally even for a failed dialog, and tests may discard it.
    /// </summary>
    private async Task Run(IDialogOpener<int> dialog, string name)
    {
        try
        {
            var answer = await DialogController.ShowDialog(dialog);
            _journal.Add($"{name} answered {answer} reserved={DialogController.Reservated}");
        }
        catch (Exception e)
        {
            _journal.Add($"{name} failed {e.GetType().Name} reserved={DialogController.Reservated}");
        }
    }

    [Fact]
    public void A_dialog_is_shown_dismissed_and_unreserved_before_its_caller_resumes()
    {
        var dialog = new FakeDialog(_journal, "d");
        // The opener takes the reservation before showing. The expected list has it still held at
        // Dismiss and gone when the caller resumes, so a caller can open the next dialog straight
        // away.
        DialogController.Reservated = true;
        var run = Run(dialog, "d");
        dialog.Answer.SetResult(7);
        _game.Step(2);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(["d.Show", "d.Dismiss reserved=True", "d answered 7 reserved=False"], _journal);
    }

    public static TheoryData<string> Failures => new() { "throws", "cancelled" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_dialog_is_dismissed_unreserved_and_reported_to_its_caller(string failure)
    {
        var dialog = new FakeDialog(_journal, "d");
        DialogController.Reservated = true;
        var run = Run(dialog, "d");
        // Awaiting a faulted task rethrows the exception it was given, while a cancelled one
        // surfaces as TaskCanceledException; hence the two expected names.
        if (failure == "throws") dialog.Answer.SetException(new InvalidOperationException("broken"));
        else dialog.Answer.SetCanceled();
        _game.Step(2);

        var expected = failure == "throws" ? "InvalidOperationException" : "TaskCanceledException";
        Assert.Equal(["d.Show", "d.Dismiss reserved=True", $"d failed {expected} reserved=False"], _journal);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void A_show_that_throws_at_once_still_releases_the_reservation()
    {
        var dialog = new FakeDialog(_journal, "d") { OnShow = () => throw new InvalidOperationException("no panel") };
        DialogController.Reservated = true;
        var run = Run(dialog, "d");
        _game.Step();
        Assert.True(run.IsCompleted);
        Assert.Equal(["d.Show", "d.Dismiss reserved=True", "d failed InvalidOperationException reserved=False"], _journal);
    }

    [Fact]
    public void Ending_an_unreserved_dialog_clears_another_openers_reservation()
    {
        var reserved = new FakeDialog(_journal, "broker");
        var settings = new FakeDialog(_journal, "settings");
        DialogController.Reservated = true;
        _ = Run(reserved, "broker");
        _ = Run(settings, "settings");
        // Only the settings dialog ends, and it never took the reservation. The flag is one shared
        // boolean with no owner, so it goes false while the broker dialog is still up, as its
        // missing dismissal entry confirms.
        settings.Answer.SetResult(1);
        _game.Step(2);
        Assert.False(DialogController.Reservated);
        Assert.DoesNotContain("broker.Dismiss reserved=True", _journal);
    }

    [Fact]
    public void An_opener_gives_up_while_a_reserved_dialog_is_up_and_opens_after_it()
    {
        // The check and the reservation happen with no await between them, so two openers on the
        // loop thread cannot both get through. The flag comes free only when the shown dialog
        // ends.
        bool TryOpen(FakeDialog d, string name)
        {
            if (DialogController.Reservated) return false;
            DialogController.Reservated = true;
            _ = Run(d, name);
            return true;
        }

        var broker = new FakeDialog(_journal, "broker");
        var vip = new FakeDialog(_journal, "vip");
        Assert.True(TryOpen(broker, "broker"));
        Assert.False(TryOpen(vip, "vip"));
        broker.Answer.SetResult(1);
        _game.Step(2);
        Assert.True(TryOpen(vip, "vip"));
    }

    [Fact]
    public void Without_a_registry_or_with_an_empty_slot_getting_a_dialog_names_the_kind()
    {
        // No scene is loaded yet, so there is no registry at all; below, a controller exists but
        // has no template in its slot. Both failures must name the requested kind.
        var none = Assert.Throws<InvalidOperationException>(() => DialogController.GetDialog<FakeBehaviour>(Dialog.DialogKind.Review));
        Assert.Contains("Review", none.Message);

        _game.LoadScene(_ => new GameObject("Dialogs").AddComponent<DialogController>());
        var empty = Assert.Throws<InvalidOperationException>(() => DialogController.GetDialog<FakeBehaviour>(Dialog.DialogKind.ChestBox));
        Assert.Contains("ChestBox", empty.Message);
    }

    [Fact]
    public void The_registry_is_there_only_while_its_controller_is_enabled()
    {
        DialogController? controller = null;
        _game.LoadScene(_ => controller = new GameObject("Dialogs").AddComponent<DialogController>());
        Assert.NotNull(DialogController.Settings);
        // No frame is stepped before the check, so disabling the controller must withdraw the
        // registry at once.
        controller!.Enabled = false;
        Assert.Null(DialogController.Settings);
    }

    [Fact]
    public async Task Showing_a_kind_with_no_template_fails_and_leaves_no_reservation()
    {
        _game.LoadScene(_ => new GameObject("Dialogs").AddComponent<DialogController>());
        DialogController.Reservated = true;
        // Nothing steps the loop while the test awaits, so this relies on the task having already
        // failed when ShowDialog returns.
        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            DialogController.ShowDialog<bool, UISettingDialog>(Dialog.DialogKind.UISetting));
        Assert.False(DialogController.Reservated);
    }

    private sealed class FakeBehaviour : Behaviour;
}
