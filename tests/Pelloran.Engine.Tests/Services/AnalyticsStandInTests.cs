using Pelloran.Engine.Services;

namespace Pelloran.Engine.Tests.Services;

public class AnalyticsStandInTests
{
    // Worker threads finish in real time; give them a moment between loop frames.
    private static void StepUntilAnswered(ServiceTestHost s, Func<bool> answered)
    {
        // Gives up after 2000 frames, and the assertion below then fails the test instead of
        // letting it hang. The second check skips the sleep once the answer is in.
        for (var i = 0; i < 2000 && !answered(); i++)
        {
            s.Step();
            if (!answered()) Thread.Sleep(1);
        }
        Assert.True(answered());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dependency_check_answers_on_the_loop_after_its_delay(bool worker)
    {
        using var s = new ServiceTestHost("analytics.workerThread=" + (worker ? "true" : "false"));
        var loopThread = Environment.CurrentManagedThreadId;
        int? status = null, thread = null, frame = null;
        s.Hub.EventAnalytics.CheckDependencies(st => { status = st; thread = Environment.CurrentManagedThreadId; frame = Time.FrameCount; });
        s.Step(1);   // 0.0625 s: before the 0.1 s delay
        Assert.Null(status);
        StepUntilAnswered(s, () => status is not null);
        Assert.Equal(0, status);
        Assert.Equal(loopThread, thread);
        // Two steps make 0.125 seconds, the first total past the delay. A worker may answer later
        // in real time, so only the earliest frame is fixed.
        Assert.True(frame >= 2);
    }

    [Fact]
    public void A_host_that_waits_for_the_workers_gets_the_worker_answer_in_the_frame_after_it_was_sent()
    {
        using var s = new ServiceTestHost("analytics.workerThread=true");
        var loop = s.Hub.Context.Loop;
        int? frame = null;
        using var release = new ManualResetEventSlim();
        loop.RunOnWorker("slow answer", () =>
        {
            // Holds the worker until Set, so that the pending count and the timed-out wait can be
            // checked; the limit lets the thread end if Set is never reached.
            release.Wait(TimeSpan.FromSeconds(10));
            loop.FromWorker("slow answer", () => frame = Time.FrameCount);
        });
        Assert.Equal(1, loop.OnWorkers);
        Assert.False(loop.WaitForWorkers(TimeSpan.FromMilliseconds(20)));
        release.Set();
        // This one step has to both let the worker finish and run its answer, since there is no
        // retry here.
        s.Step();
        Assert.Equal(0, loop.OnWorkers);
        Assert.Equal(1, frame);
    }

    [Fact]
    public void A_throwing_answer_is_logged_and_the_loop_goes_on()
    {
        using var s = new ServiceTestHost("analytics.dependencyStatus=2");
        var got = -1;
        s.Hub.EventAnalytics.CheckDependencies(st => { got = st; throw new InvalidOperationException("wrapper broke"); });
        StepUntilAnswered(s, () => got != -1);
        s.Step(2);
        Assert.Equal(2, got);
        Assert.Single(s.Errors, e => e.Contains("wrapper broke"));
    }

    [Fact]
    public void Awaiting_the_task_form_on_the_loop_resumes_on_the_loop()
    {
        using var s = new ServiceTestHost();
        var loopThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        async Task Check()
        {
            var st = await s.Hub.EventAnalytics.CheckDependenciesAsync();
            Assert.Equal(0, st);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        Task? running = null;
        // Posting makes Check start inside a loop frame, so its await begins on the loop. The
        // running variable stays null until that frame.
        s.Hub.Context.Loop.Post("test", () => running = Check());
        StepUntilAnswered(s, () => resumedOn is not null);
        Assert.Equal(loopThread, resumedOn);
        Assert.True(running!.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_tracking_answer_comes_on_a_worker_thread()
    {
        using var s = new ServiceTestHost("analytics.progression.attAnswer=denied");
        var loopThread = Environment.CurrentManagedThreadId;
        TrackingAuthorization? answer = null;
        var thread = 0;
        // Runs on the worker, so thread is written before answer: the polling stops as soon as
        // answer is set, and thread is read next.
        s.Hub.ProgressionAnalytics.RequestTrackingAuthorization(a => { thread = Environment.CurrentManagedThreadId; answer = a; });
        StepUntilAnswered(s, () => answer is not null);
        Assert.Equal(TrackingAuthorization.Denied, answer);
        Assert.NotEqual(loopThread, thread);
    }

    [Fact]
    public void Events_and_properties_keep_their_value_kinds_in_the_log()
    {
        using var s = new ServiceTestHost();
        // The value's type picks the JSON key: text goes under s, a long under i and a double
        // under d, so level 012 keeps its leading zero.
        s.Hub.EventAnalytics.LogEvent("level_complete", new AnalyticsParameter("level", "012"), new AnalyticsParameter("time", 95L), new AnalyticsParameter("ratio", 0.5));
        s.Hub.EventAnalytics.SetUserProperty("ab_pattern", "");
        s.Hub.ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Complete, "level012");
        Assert.Contains("\"params\":{\"parameters\":[{\"name\":\"level\",\"s\":\"012\"},{\"name\":\"time\",\"i\":95},{\"name\":\"ratio\",\"d\":0.5}]}", s.Hub.Log.Of("analytics", "logEvent")[0].Json);
        Assert.Equal("", s.Hub.Log.Of("analytics", "setUserProperty")[0].Param("value"));
        Assert.Equal("Complete", s.Hub.Log.Of("progression", "addProgressionEvent")[0].Param("status"));
    }
}
