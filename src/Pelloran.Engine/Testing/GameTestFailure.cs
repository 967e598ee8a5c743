namespace Pelloran.Engine.Testing;

/// <summary>Thrown by the test host when a run breaks its rules: a logged error in strict mode, or a condition that timed out.</summary>
public sealed class GameTestFailure : Exception
{
    public GameTestFailure(string message) : base(message) { }
}
