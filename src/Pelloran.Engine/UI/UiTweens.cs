/*
 * Animates UI properties by passing Tween.To a target, a getter, a setter, an end value and a
 * duration. The lambdas are static and receive the target as an argument, so a call captures no
 * closure. Each method then ties the tween to the target's GameObject with SetLink and returns it,
 * so the caller can keep a handle on the move.
 */
using System.Numerics;

namespace Pelloran.Engine.UI;

/// <summary>Anchored moves of UI rects, linked to their object so they die with it.</summary>
public static class UiTweens
{
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration).SetLink(rect.GameObject);

    /// <summary>
    /// Goes through AnchoredX instead of the whole AnchoredPosition, leaving the other axis to
    /// TweenAnchorPosY.
    /// </summary>
    public static Tween TweenAnchorPosX(this RectTransform rect, float end, float duration) =>
        Tween.To(rect, static r => r.AnchoredX, static (r, v) => r.AnchoredX = v, end, duration).SetLink(rect.GameObject);

    public static Tween TweenAnchorPosY(this RectTransform rect, float end, float duration) =>
        Tween.To(rect, static r => r.AnchoredY, static (r, v) => r.AnchoredY = v, end, duration).SetLink(rect.GameObject);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, end, duration).SetLink(rect.GameObject);

    /// <summary>Tweens an image's fill fraction.</summary>
    public static Tween TweenFill(this Image image, float end, float duration) =>
        Tween.To(image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, end, duration).SetLink(image.GameObject);

    /// <summary>Tweens a graphic's colour.</summary>
    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(graphic, static g => g.Color, static (g, v) => g.Color = v, end, duration).SetLink(graphic.GameObject);
}
