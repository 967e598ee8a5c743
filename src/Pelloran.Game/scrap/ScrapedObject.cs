using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>One part of an older wreck: where its effects and pieces appear.</summary>
public sealed class ScrapedObject : Behaviour
{
    public const string EffectPointName = "ScrapEffectPoint";

    public Transform? EffectPoint { get; internal set; }

    /// <summary>Not read by the wreck.</summary>
    public float Weight { get; set; }

    /// <summary>Finds the effect point as the editor does: the child named "ScrapEffectPoint" of the part's first child.</summary>
    public void OnValidate()
    {
        EffectPoint = Transform.ChildCount > 0 ? Transform.GetChild(0).Find(EffectPointName) : null;
    }
}
