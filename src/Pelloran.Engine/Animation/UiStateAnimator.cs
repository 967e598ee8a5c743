/*
 * Recolours the Graphic looked up on each SetTrigger call; the two preset colors are read only
 * then, so changing one shows at the next matching trigger.
 */
namespace Pelloran.Engine.Animation;

/// <summary>Switches a button between preset looks by trigger name ("Normal", "Disable").</summary>
public sealed class UiStateAnimator : Behaviour
{
    public Color NormalColor { get; set; } = Color.White;
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>The trigger last set.</summary>
    public string State { get; private set; } = "Normal";

    public void SetTrigger(string trigger)
    {
        var g = GetComponent<Graphic>();
        switch (trigger)
        {
            // The graphic keeps its current alpha, so the preset's own alpha has no effect; State
            // changes even without a Graphic.
            case "Normal": State = trigger; if (g is not null) g.Color = NormalColor.WithAlpha(g.Color.A); break;
            case "Disable": State = trigger; if (g is not null) g.Color = DisabledColor.WithAlpha(g.Color.A); break;
            default: Log.Warning($"{Transform.Path}: unknown UI trigger '{trigger}'"); break;
        }
    }
}
