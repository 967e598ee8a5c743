using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Core;

/// <summary>
/// A behaviour whose Start waits (switched off, or on an object turned off) is looked at again only after
/// something was switched on: each way it can come due must still start it before its first update.
/// </summary>
public class PendingStartTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Journal = new();
        public Action? OnStart;
        protected override void Start() { Journal.Add($"{Time.FrameCount}:Start"); OnStart?.Invoke(); }
        protected override void Update() => Journal.Add($"{Time.FrameCount}:Update");
    }

    public static TheoryData<string> Ways => new()
    {
        "switched on later",
        "its object turned on later",
        "its parent turned on later",
        "switched on by another's Start",
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_waiting_Start_runs_right_before_the_first_update_once_it_is_due(string way)
    {
        using var h = new TestHost();
        var parent = new GameObject("Parent");
        var go = new GameObject("Waiting", parent.Transform);
        var waiter = go.AddComponent<Waiter>();
        Waiter? other = null;
        switch (way)
        {
            case "switched on later": waiter.Enabled = false; break;
            case "its object turned on later": go.SetActive(false); break;
            case "its parent turned on later": parent.SetActive(false); break;
            case "switched on by another's Start": waiter.Enabled = false; break;
        }
        h.Step(4);
        Assert.Empty(waiter.Journal);

        switch (way)
        {
            case "switched on later": waiter.Enabled = true; break;
            case "its object turned on later": go.SetActive(true); break;
            case "its parent turned on later": parent.SetActive(true); break;
            case "switched on by another's Start":
                // Listed after the waiting one, so its Start comes once the walk has passed it.
                other = new GameObject("Other").AddComponent<Waiter>();
                other.OnStart = () => waiter.Enabled = true;
                break;
        }
        h.Step(2);
        Assert.True(waiter.Journal.Count >= 2, string.Join(", ", waiter.Journal));
        Assert.EndsWith(":Start", waiter.Journal[0]);
        Assert.EndsWith(":Update", waiter.Journal[1]);
        // Started in the frame of its first update, as soon as it was due.
        Assert.Equal(waiter.Journal[0].Split(':')[0], waiter.Journal[1].Split(':')[0]);
        if (other is not null) Assert.Equal(other.Journal[0].Split(':')[0], waiter.Journal[0].Split(':')[0]);
    }
}
