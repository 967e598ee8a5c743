namespace Pelloran.Engine.Services.Debugging;

/// <summary>
/// The in-game debug console of debug builds: option sets of actions, typed values with ranges and
/// read-only values, each under a group label with a sort number. In a release build it lists nothing.
/// </summary>
public interface IDebugConsole
{
    /// <summary>False in release builds: nothing is registered and the panel never opens.</summary>
    bool IsAvailable { get; }

    /// <summary>Lists the <see cref="DebugOptionAttribute"/> members of an option set.</summary>
    void AddOptionContainer(object container);

    void RemoveOptionContainer(object container);

    void AddAction(string group, int sort, string name, Action run);

    /// <summary>Lists a value; without a setter it is read-only.</summary>
    void AddValue<T>(string group, int sort, string name, Func<T> get, Action<T>? set = null, double? min = null, double? max = null);

    /// <summary>Every option, by group label, then sort number, then the order they were added.</summary>
    IReadOnlyList<DebugOption> Options { get; }

    /// <summary>Runs the action "group/name"; an unknown name throws.</summary>
    void Invoke(string path);

    object? GetValue(string path);
    void SetValue(string path, object? value);

    bool IsOpen { get; }
    void Open();
    void Close();
}
