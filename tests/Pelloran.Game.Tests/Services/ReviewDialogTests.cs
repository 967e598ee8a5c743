/*
 * Drives the review prompt in two forms: the tap view inside the real dialog, and a submit view
 * assembled by hand. The constructor loads a scene with a DialogController, and Open shows the
 * dialog and returns its pending task. Tests then click by canvas path and step frames, because
 * the dialog finishes over later frames and not within the click. Outcomes are read from the url
 * records, the task, the thanks message and the static DialogController.Reservated flag.
 */
using Ostrelle.ReviewDialog;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class ReviewDialogTests : IDisposable
{
    private const string View = ReviewDialogTemplate.Name + "/Root/ReviewView";
    private static readonly string StorePage = "https://store.example.org/store/apps/details?id=" + AppDefaults.Identifier;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own game,
    /// disposed after it.
    /// </summary>
    private readonly ServiceGame _s = new();

    public ReviewDialogTests()
    {
        // The settings slots have to be filled before the controller receives them, since
        // ShowDialog relies on this controller. The step after the load gives it a frame before a
        // test opens anything.
        _s.Game.LoadScene(_ =>
        {
            var slots = new DialogSettings?[DialogController.SlotCount];
            ServiceDialogs.Fill(slots);
            new GameObject("DialogController").AddComponent<DialogController>().SetSettings(slots);
        });
        _s.Step();
    }

    public void Dispose() => _s.Dispose();

    private Task<bool> Open(int? threshold = null)
    {
        // Runs inside the loop so that the dialog's awaits resume there. The returned task is
        // normally still pending.
        var task = _s.Game.InLoop(() => DialogController.ShowDialog<bool, ReviewDialog>(Dialog.DialogKind.Review));
        // Possible only after ShowDialog, since Tap looks up the live view and throws unless
        // exactly one exists. A null threshold leaves the dialog's own value in place.
        if (threshold is { } t) Tap.GetComponentInChildren<ReviewDialogWithTapViewController>()!._thresholdStarCount = t;
        _s.Step();
        return task;
    }

    private static GameObject Tap => EngineObject.FindObjectsByType<ReviewDialogWithTapViewController>().Single().GameObject;

    /// <summary>
    /// False both when the path is not found, such as after the dialog is gone, and when the
    /// message exists but is hidden.
    /// </summary>
    private bool ThanksShown => UiSystem.Get().Find(View + "/Thanks/Message") is { ActiveInHierarchy: true };
    private string[] Urls => _s.Records("url", "open").Select(r => r.Name!).ToArray();

    /// <summary>
    /// The comparison is strict: with threshold 3 the third star opens nothing and the fourth does.
    /// The rows with threshold 1 show that the limit is read from the field.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(3, 5, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    public void A_star_above_the_threshold_opens_the_store_page_and_any_star_thanks(int threshold, int star, bool opens)
    {
        var shown = Open(threshold);
        _s.Game.Click(View + "/Stars/Star" + star);
        Assert.True(ThanksShown);
        Assert.Equal(opens ? [StorePage] : Array.Empty<string>(), Urls);
        // Choosing a star does not finish the dialog; the task stays open until the thanks message
        // is closed.
        Assert.False(shown.IsCompleted);

        _s.Game.Click(View + "/Thanks/Message/Close");
        _s.Step(2);
        Assert.True(ServiceGame.Done(shown));
        Assert.Null(EngineObject.FindObjectsByType<ReviewDialog>().FirstOrDefault());
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void No_thanks_ends_the_prompt_without_thanks()
    {
        // Set to true beforehand, so the false at the end shows that ending the dialog released
        // the reservation.
        DialogController.Reservated = true;
        var shown = Open();
        // Fetched before the click, so its state can still be read through this reference
        // afterwards.
        var thanks = EngineObject.FindObjectsByType<ThanksMessageViewController>().Single();
        _s.Game.Click(View + "/Stars/NoThanks");
        Assert.False(thanks.IsShown);
        _s.Step(2);
        Assert.True(ServiceGame.Done(shown));
        Assert.Empty(Urls);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void Closing_the_thanks_completes_once_though_two_listen()
    {
        var dialog = EngineObject.FindObjectsByType<ReviewDialog>().FirstOrDefault();
        Assert.Null(dialog);
        var shown = Open();
        dialog = EngineObject.FindObjectsByType<ReviewDialog>().Single();
        var thanks = EngineObject.FindObjectsByType<ThanksMessageViewController>().Single();
        // States the precondition of the test: one click on this button reaches two listeners, yet
        // the dialog must complete once.
        Assert.Equal(2, thanks.CloseButton.OnClick.Count);
        var completions = 0;
        // ExecuteSynchronously asks for the counter to run along with the completion instead of
        // being queued to the thread pool, where it could come after the assert.
        shown.ContinueWith(_ => completions++, TaskContinuationOptions.ExecuteSynchronously);
        _s.Game.Click(View + "/Stars/Star1");
        _s.Game.Click(View + "/Thanks/Message/Close");
        _s.Step(3);
        Assert.Equal(1, completions);
        Assert.Equal(ReviewDialog.Result.Close, dialog.DialogResult);
    }

    [Fact]
    public void Disabling_and_enabling_the_tap_view_leaves_one_listener_per_button()
    {
        Open();
        var view = EngineObject.FindObjectsByType<ReviewDialogWithTapViewController>().Single();
        var thanks = EngineObject.FindObjectsByType<ThanksMessageViewController>().Single();
        // Deactivating the object has to detach the listeners from the thanks button, the decline
        // button and each star.
        view.GameObject.SetActive(false);
        Assert.Equal((0, 0), (thanks.CloseButton.OnClick.Count, view._noThanksButton!.OnClick.Count));
        Assert.All(view._starViews, s => Assert.Equal(0, s.Button.OnClick.Count));

        // Beside the view's own listener the shown decline button keeps its click sound.
        view.GameObject.SetActive(true);
        // A second round of off and on: a listener left behind by either round would raise the
        // counts below.
        view.GameObject.SetActive(false);
        view.GameObject.SetActive(true);
        Assert.Equal((1, 2), (thanks.CloseButton.OnClick.Count, view._noThanksButton.OnClick.Count));
        var closes = 0;
        view.OnClose += () => closes++;
        _s.Game.Click(View + "/Stars/NoThanks");
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// Picks are zero-based, so 3 is the fourth star. In { 3, 1 } the later, lower pick wins and
    /// nothing opens. With no pick the last index is 0, and submitting still shows the thanks.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 }, 1, false)]
    [InlineData(new int[0], 0, false)]
    [InlineData(new[] { 3 }, 3, true)]
    public void The_submit_view_opens_the_store_only_for_a_last_pick_above_the_threshold(int[] picks, int last, bool opens)
    {
        var view = SubmitView();
        view.ShowDialog();
        foreach (var p in picks) view._starViews[p].Button.Click();
        view.OnSubmitButtonDown();
        Assert.Equal(last, view._lastIndex);
        Assert.Equal(opens ? [StorePage] : Array.Empty<string>(), Urls);
        Assert.True(view._thanksMessageViewController!.IsShown);
        // A pick fills the stars up to and including its index: last 1 gives two filled and three
        // empty. The case without picks is written out because i <= 0 would wrongly expect the
        // first star to be filled.
        Assert.Equal(picks.Length == 0 ? [false, false, false, false, false] : Enumerable.Range(0, 5).Select(i => i <= last).ToArray(),
            view._starViews.Select(s => s._starImage!.Sprite == s._filledStarSprite).ToArray());
    }

    /// <summary>
    /// Builds the smallest set of objects the submit view needs. The fields are assigned after
    /// AddComponent, so the view is complete only once this method returns.
    /// </summary>
    private static ReviewDialogWithSubmitViewController SubmitView()
    {
        var canvas = Ui.OverlayCanvas("Submit");
        var root = Ui.Fill("Root", canvas.Transform);
        var view = root.GameObject.AddComponent<ReviewDialogWithSubmitViewController>();
        var stars = new ReviewStarView[5];
        for (var i = 0; i < 5; i++)
        {
            // The five stars share the same rect values and overlap. That does not matter here, as
            // the test calls Button.Click directly instead of clicking a position.
            var rect = Ui.Rect("Star" + i, root.Transform, default, new System.Numerics.Vector2(10, 10));
            var star = rect.GameObject.AddComponent<ReviewStarView>();
            star._button = Ui.Button(rect, Color.White);
            star._starImage = Ui.Image(Ui.Fill("Image", rect.Transform), Color.White);
            star._emptyStarSprite = ServiceIcons.StarOutline;
            star._filledStarSprite = ServiceIcons.StarFilled;
            stars[i] = star;
        }
        var thanksRect = Ui.Fill("Thanks", root.Transform);
        var thanks = thanksRect.GameObject.AddComponent<ThanksMessageViewController>();
        thanks._messageObject = Ui.Fill("Message", thanksRect.Transform).GameObject;
        thanks._closeButton = Ui.Button(Ui.Fill("Close", thanksRect.Transform), Color.White);
        view._starViews = stars;
        view._thanksMessageViewController = thanks;
        view._starDialogRoot = Ui.Fill("Stars", root.Transform).GameObject;
        view._dialogRoot = root.GameObject;
        return view;
    }
}
