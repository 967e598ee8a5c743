using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>A development leftover that only says it started.</summary>
public sealed class Sample : Behaviour
{
    protected override void Start() => Log.Info("SampleScript");
}
