/*
 * Tests TaskHelper.WhenAnyWithCancellation, which starts one task per factory, returns the first
 * to finish and cancels the token it gave them. Slot plays a scripted factory and remembers the
 * token it was given; the table test starts a race through Start, runs its script on the slots,
 * then compares the outcome as text and the state of the tokens. RunSame and RunDistinct pick the
 * overload for a number of slots. A win or a caller's cancellation cancels the shared token, while
 * a failed or self-cancelled task ends the race without doing so.
 */
using Pelloran.Core;

namespace Pelloran.Game.Tests.Core;

public class TaskHelperTests
{
    // Factory kinds: "pending" ends when scripted and cancels with its token; "deaf" ends when
    // scripted and ignores its token; "done:V" is already finished with V; "throw" throws at call;
    // "throw-oce" throws a cancellation at call; "bad-cancel" throws from its cancel handler.
    // Script steps run after the call: "win:I:V", "fail:I", "own-cancel:I", "cancel-caller".
    // Tokens: per factory, y = its token was cancelled when the race ended, n = not, - = never called.
    public static TheoryData<string, string, bool, string[], string[], string, string> Cases => new()
    {
        { "caller cancelled before the call, first task cancels", "same", true,
            ["pending", "pending"], [], "(0, 0)", "yy" },
        { "caller cancelled before the call, a deaf task still wins", "same", true,
            ["deaf", "deaf"], ["win:1:7"], "(1, 7)", "yy" },
        { "second finishes first", "same", false,
            ["pending", "pending"], ["win:1:7"], "(1, 7)", "yy" },
        { "right finishes first", "leftright", false,
            ["pending", "pending"], ["win:1:7"], "(False, 0)", "yy" },
        { "left finishes first", "leftright", false,
            ["pending", "pending"], ["win:0:7"], "(True, 7)", "yy" },
        { "both finished before the wait, lowest index wins", "same", false,
            ["done:4", "done:5"], [], "(0, 4)", "yy" },
        { "third of three distinct types wins", "distinct3", false,
            ["pending", "pending", "pending"], ["win:2:9"], "(2, 0, , 9)", "yyy" },
        { "first of three distinct types wins", "distinct3", false,
            ["pending", "pending", "pending"], ["win:0:3"], "(0, 3, , 0)", "yyy" },
        { "first to finish fails, the others keep running", "same", false,
            ["pending", "pending", "pending"], ["fail:1"], "fault:task 1 failed", "nnn" },
        { "second factory throws, later ones never called", "same", false,
            ["pending", "throw", "pending"], [], "fault:factory 1 threw", "nn-" },
        { "caller cancelled before the call, a factory throws the cancellation", "same", true,
            ["throw-oce", "pending"], [], "(0, 0)", "y-" },
        { "a factory throws a cancellation of its own", "same", false,
            ["throw-oce", "pending"], [], "canceled", "n-" },
        { "a loser's cancel handler fails, the winner still wins", "same", false,
            ["pending", "bad-cancel"], ["win:0:3"], "(0, 3)", "yy" },
        { "caller cancelled mid-race", "same", false,
            ["pending", "pending"], ["cancel-caller"], "(0, 0)", "yy" },
        { "a task cancelled by its own token cancels the race", "same", false,
            ["pending", "pending"], ["own-cancel:1"], "canceled", "nn" },
        { "a late loser's result is ignored", "same", false,
            ["deaf", "deaf"], ["win:0:1", "win:1:2"], "(0, 1)", "yy" },
    };

    /// <summary>
    /// Plays one row of the table. With two pending factories and "win:1:7", slot 1 finishes with
    /// 7, the race returns "(1, 7)", and both slots' tokens are cancelled, which reads "yy".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Race_ends_as_the_table_says(string name, string form, bool callerCancelled,
        string[] factories, string[] script, string expected, string tokens)
    {
        _ = name;
        using var caller = new CancellationTokenSource();
        // Has to come before the factories run: a pending slot then cancels inside its own call,
        // and the race returns default values instead of throwing.
        if (callerCancelled) caller.Cancel();

        var slots = factories.Select((kind, i) => new Slot(i, kind)).ToArray();
        string? tokensAtEnd = null;
        // If the factories already decide the race, it may be over by now, and the continuation
        // below still records the tokens.
        Task<string> race = Start(form, slots, caller.Token);
        // Read the tokens the moment the race ends, before this method resumes.
        _ = race.ContinueWith(_ => tokensAtEnd = TokenStates(slots), TaskContinuationOptions.ExecuteSynchronously);

        foreach (var step in script)
        {
            // "win:1:7" splits into the action, the slot index and the value; "cancel-caller" has
            // only the action.
            var parts = step.Split(':');
            switch (parts[0])
            {
                case "win": slots[int.Parse(parts[1])].Win(int.Parse(parts[2])); break;
                case "fail": slots[int.Parse(parts[1])].Fail(); break;
                case "own-cancel": slots[int.Parse(parts[1])].CancelOwn(); break;
                case "cancel-caller": caller.Cancel(); break;
            }
        }

        string outcome;
        // Turns all three endings into text that the table can hold: a result, "canceled", or
        // "fault:" with the message. Cancellation is caught first because it is an exception too.
        try { outcome = await race; }
        catch (OperationCanceledException) { outcome = "canceled"; }
        catch (Exception ex) { outcome = "fault:" + ex.Message; }

        Assert.Equal(expected, outcome);
        Assert.Equal(tokens, tokensAtEnd);
        Assert.False(caller.IsCancellationRequested && !callerCancelled && !script.Contains("cancel-caller"),
            "the race must never cancel the caller's token");
    }

    [Fact]
    public async Task Factories_are_called_in_order_with_one_linked_token_before_the_call_returns()
    {
        using var caller = new CancellationTokenSource();
        var seen = new List<(int Index, CancellationToken Token)>();
        // Notes the index and token before returning a task that ends only by cancellation, so the
        // list holds the order of the calls.
        Func<CancellationToken, Task<int>> Factory(int i) => token => { seen.Add((i, token)); return WaitForCancel(token); };

        var race = TaskHelper.WhenAnyWithCancellation(Factory(0), Factory(1), Factory(2), caller.Token);

        // Nothing has been awaited yet, so the factories must have run inside the call itself.
        Assert.Equal([0, 1, 2], seen.Select(s => s.Index));
        Assert.All(seen, s => Assert.Equal(seen[0].Token, s.Token));
        // The factories get a token linked to the caller's, not the caller's own, so the race can
        // cancel its losers without cancelling the caller.
        Assert.NotEqual(caller.Token, seen[0].Token);
        Assert.False(race.IsCompleted);

        caller.Cancel();
        Assert.True(seen[0].Token.IsCancellationRequested);
        // Cancelling from the caller's side ends the race with index 0 and a default value, not
        // with an exception.
        Assert.Equal((0, 0), await race);
    }

    [Fact]
    public async Task A_failed_race_leaves_its_tasks_tied_to_the_callers_token()
    {
        // Disposing the linked source would cut this tie.
        using var caller = new CancellationTokenSource();
        var survivor = new Slot(0, "pending");
        var failing = new Slot(1, "pending");
        var race = TaskHelper.WhenAnyWithCancellation<int>(survivor.Factory, failing.Factory, caller.Token);
        failing.Fail();
        await Assert.ThrowsAsync<InvalidOperationException>(() => race);
        // A failure leaves the other tasks running, so the survivor's token is still untouched.
        Assert.False(survivor.Token.IsCancellationRequested);

        caller.Cancel();

        // Cancel runs its callbacks before it returns, so the link and the slot's own handler have
        // already acted.
        Assert.True(survivor.Token.IsCancellationRequested);
        Assert.True(survivor.Task.IsCanceled);
    }

    /// <summary>
    /// The result holds the index plus one value per factory, so 7 factories give 8 items and 15
    /// give 16. Tuples nest their items from the eighth on, and these sizes test the forms around
    /// those borders.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(15)]
    public async Task Every_size_of_the_distinct_form_puts_the_value_in_the_winners_slot(int count)
    {
        // The last factory wins; every earlier slot holds its default.
        var slots = Enumerable.Range(0, count).Select(i => new Slot(i, i == count - 1 ? "done:42" : "pending")).ToArray();
        object?[] values = await RunDistinct(slots, CancellationToken.None);
        // Item 0 is the winner's index and slot i sits at i + 1. For count 7 the winner is 6, its
        // 42 is at item 7, and items 1 to 6 are 0.
        Assert.Equal(count - 1, values[0]);
        Assert.Equal(42, values[count]);
        Assert.All(values.Skip(1).Take(count - 1), v => Assert.Equal(0, v));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(15)]
    public async Task Every_size_of_the_same_type_form_names_the_winner(int count)
    {
        // The winner is the last but one, index 1 of 3, so always naming the first or last slot
        // would fail.
        var slots = Enumerable.Range(0, count).Select(i => new Slot(i, i == count - 2 ? "done:42" : "pending")).ToArray();
        var (index, value) = await RunSame(slots, CancellationToken.None);
        Assert.Equal((count - 2, 42), (index, value));
        // An uncalled slot would hold a default token, which is never cancelled, so this also
        // proves that factories after the finished one were called.
        Assert.All(slots, s => Assert.True(s.Token.IsCancellationRequested));
    }

    private static async Task<int> WaitForCancel(CancellationToken token)
    {
        // The endless delay ends only by throwing on cancellation; the return below just satisfies
        // the result type.
        await Task.Delay(Timeout.Infinite, token);
        return 0;
    }

    /// <summary>
    /// Starts the race in the named form and gives its result as text. "leftright" passes the
    /// second factory as an untyped task, so the result is a flag for the left side and the left
    /// value. "distinct3" puts a string in the middle, whose null default prints as nothing: "(2,
    /// 0, , 9)".
    /// </summary>
    private static Task<string> Start(string form, Slot[] s, CancellationToken token) => form switch
    {
        "same" => RunSame(s, token).ContinueWith(t => t.GetAwaiter().GetResult().ToString(), TaskContinuationOptions.ExecuteSynchronously),
        "leftright" => Format(TaskHelper.WhenAnyWithCancellation(s[0].Factory, s[1].UntypedFactory, token)),
        "distinct3" => Format(TaskHelper.WhenAnyWithCancellation(s[0].Factory, t => s[1].StringFactory(t), s[2].Factory, token)),
        _ => throw new ArgumentOutOfRangeException(nameof(form)),
    };

    private static async Task<string> Format<T>(Task<T> race) => (await race)!.ToString()!;

    /// <summary>
    /// Called is checked first, because a slot that never ran has a default token and would
    /// otherwise read as 'n'.
    /// </summary>
    private static string TokenStates(Slot[] slots) =>
        string.Concat(slots.Select(s => !s.Called ? '-' : s.Token.IsCancellationRequested ? 'y' : 'n'));

    private static Task<(int, int)> RunSame(Slot[] s, CancellationToken token)
    {
        // The common delegate type makes the overloads with a single result type fit; only the
        // sizes the tests use are listed.
        var f = s.Select(x => (Func<CancellationToken, Task<int>>)x.Factory).ToArray();
        return f.Length switch
        {
            2 => TaskHelper.WhenAnyWithCancellation(f[0], f[1], token),
            3 => TaskHelper.WhenAnyWithCancellation(f[0], f[1], f[2], token),
            8 => TaskHelper.WhenAnyWithCancellation(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], token),
            15 => TaskHelper.WhenAnyWithCancellation(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], token),
            _ => throw new ArgumentOutOfRangeException(nameof(s)),
        };
    }

    // Alternating int and long slots make the overloads of distinct types the only ones that fit.
    private static async Task<object?[]> RunDistinct(Slot[] s, CancellationToken token)
    {
        // These wrappers give each slot its static result type, which is what selects the
        // overload.
        Func<CancellationToken, Task<int>> I(int i) => s[i].Factory;
        Func<CancellationToken, Task<long>> L(int i) => s[i].LongFactory;
        return s.Length switch
        {
            2 => Flatten(await TaskHelper.WhenAnyWithCancellation(I(0), L(1), token)),
            7 => Flatten(await TaskHelper.WhenAnyWithCancellation(I(0), L(1), I(2), L(3), I(4), L(5), I(6), token)),
            8 => Flatten(await TaskHelper.WhenAnyWithCancellation(I(0), L(1), I(2), L(3), I(4), L(5), I(6), L(7), token)),
            15 => Flatten(await TaskHelper.WhenAnyWithCancellation(I(0), L(1), I(2), L(3), I(4), L(5), I(6), L(7), I(8), L(9), I(10), L(11), I(12), L(13), I(14), token)),
            _ => throw new ArgumentOutOfRangeException(nameof(s)),
        };
    }

    // Numbers compare as ints whatever their slot type.
    private static object?[] Flatten(System.Runtime.CompilerServices.ITuple tuple) =>
        Enumerable.Range(0, tuple.Length).Select(i => tuple[i] is long l ? (object)(int)l : tuple[i]).ToArray();

    /// <summary>
    /// One scripted factory of a race. The kind decides what the call does; Win, Fail and CancelOwn
    /// end the task later for the kinds that wait.
    /// </summary>
    private sealed class Slot(int index, string kind)
    {
        private readonly TaskCompletionSource<int> _source = new();

        public bool Called { get; private set; }
        public CancellationToken Token { get; private set; }
        /// <summary>
        /// Stays null when the factory was never called or threw.
        /// </summary>
        public Task<int> Task { get; private set; } = null!;

        public Task<int> Factory(CancellationToken token)
        {
            // Set before any throw, so a factory that throws still shows its token's state instead
            // of '-'.
            Called = true;
            Token = token;
            if (kind == "throw") throw new InvalidOperationException($"factory {index} threw");
            // With a token already cancelled this counts as the caller's cancellation and the race
            // returns defaults; otherwise it carries no token and the race itself ends as
            // canceled.
            if (kind == "throw-oce") throw new OperationCanceledException(token.IsCancellationRequested ? token : CancellationToken.None);
            // This kind never cancels its own task: the handler only throws, which must not
            // replace the winner's result.
            if (kind == "bad-cancel") token.Register(() => throw new InvalidOperationException("cleanup failed"));
            // The text after "done:" is the result, so "done:42" gives a task already finished
            // with 42. The full name is needed because the Task property hides the type.
            if (kind.StartsWith("done:")) return Task = System.Threading.Tasks.Task.FromResult(int.Parse(kind[5..]));
            // On a token already cancelled, Register runs the handler at once, so the task
            // returned below is already cancelled.
            if (kind == "pending") token.Register(() => _source.TrySetCanceled(token));
            return Task = _source.Task;
        }

        public Task UntypedFactory(CancellationToken token) => Factory(token);

        /// <summary>
        /// Being async, this puts a throw from Factory into the returned task instead of raising it
        /// at the call.
        /// </summary>
        public async Task<string> StringFactory(CancellationToken token) => (await Factory(token)).ToString();

        public async Task<long> LongFactory(CancellationToken token) => await Factory(token);

        /// <summary>
        /// The Try form returns false on a task that has already ended, so a late step in a script
        /// does not throw.
        /// </summary>
        public void Win(int value) => _source.TrySetResult(value);

        public void Fail() => _source.TrySetException(new InvalidOperationException($"task {index} failed"));

        /// <summary>
        /// The token comes from a fresh source unrelated to the race, so the task counts as
        /// cancelled while neither the shared token nor the caller's is.
        /// </summary>
        public void CancelOwn() => _source.TrySetCanceled(new CancellationTokenSource().Token);
    }
}
