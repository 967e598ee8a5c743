namespace Pelloran.Engine.Services.Native;

/// <summary>One call through the native bridge, as recorded.</summary>
public sealed record NativeCall(string Kind, string Target, string Member, string? Signature, IReadOnlyList<object?> Args)
{
    public override string ToString() => $"{Kind} {Target}.{Member}{(Signature is null ? "" : " " + Signature)}({string.Join(", ", Args)})";
}
