namespace Pelloran.Engine.Tweens;

/// <summary>Fades of anything with an alpha (canvas groups, images, texts, materials).</summary>
public static class FadeTweens
{
    /// <summary>Tweens the alpha from its value at the start to <paramref name="end"/>.</summary>
    public static Tween TweenFade(this IFadeable target, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var core = TweenRunner.Current.Rent<FadeTween>(duration, Ease.Default);
        core.Init(target, end);
        return new Tween(core);
    }
}
