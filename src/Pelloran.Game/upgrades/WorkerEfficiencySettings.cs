namespace Pelloran.Upgrades;

/// <summary>What a worker makes per second away per unit of hammer power.</summary>
public sealed class WorkerEfficiencySettings
{
    public const string Name = "WorkerEfficiency";

    internal int _scrap = 1;
    internal float _scaleFactor = 0.5f;

    public WorkerEfficiencySettings() { }

    public WorkerEfficiencySettings(int scrap, float scaleFactor) => (_scrap, _scaleFactor) = (scrap, scaleFactor);

    public int Scrap => _scrap;
    public float ScaleFactor => _scaleFactor;

    public float GetScrap() => _scaleFactor * _scrap;
}
