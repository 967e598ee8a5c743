/*
 * Tints the character's mesh and shows the hat that goes with the VIP skin, either at once or by a
 * half-second fade. Kind records the skin in force and gates each change: Awake sets it to VIP,
 * and from then on both the immediate and the faded requests return without effect. One fade runs
 * at a time, tracked by ChangeColorTask.
 */
using System.Collections;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>The character's skin colour and VIP hat; the VIP skin is worn from the first frame and never left.</summary>
public sealed class CharacterSkinChanger : Behaviour
{
    /// <summary>Seconds a faded skin change takes.</summary>
    public const float FadeTime = 0.5f;

    internal Renderer? _skinnedMesh;
    internal GameObject? _vipHat;
    internal Color _default = new(0.25f, 0.5f, 0.9f);
    internal Color _gold = new(0.93f, 0.66f, 0.12f);

    public SkinKind Kind { get; private set; }

    public Routine? ChangeColorTask { get; private set; }

    protected override void Awake()
    {
        // The hat goes off first because SetImmediate turns it on again for VIP; swapped, the
        // character would start without it.
        _vipHat?.SetActive(false);
        ChangeVipSkinImmediate();
    }

    public void ChangeDefaultSkinImmediate() => SetImmediate(SkinKind.Default, _default);
    public void ChangeGoldSkinImmediate() => SetImmediate(SkinKind.Gold, _gold);
    public void ChangeVipSkinImmediate() => SetImmediate(SkinKind.VIP, _gold);

    public void ChangeDefaultSkin()
    {
        if (Kind == SkinKind.Gold) StartFade(_default, SkinKind.Default);
    }

    public void ChangeGoldSkin()
    {
        if (Kind == SkinKind.Default) StartFade(_gold, SkinKind.Gold);
    }

    public void ChangeVipSkin()
    {
        if (Kind != SkinKind.VIP) StartFade(_gold, SkinKind.VIP);
    }

    private void SetImmediate(SkinKind kind, Color color)
    {
        if (Kind == SkinKind.VIP) return;
        Kind = kind;
        if (_skinnedMesh is not null) _skinnedMesh.Material.Color = color;
        if (kind == SkinKind.VIP) _vipHat?.SetActive(true);
    }

    private void StartFade(Color target, SkinKind kind)
    {
        // A stopped fade never reaches its last lines, so Kind keeps the old skin while the next
        // fade starts from the half-blended colour.
        if (ChangeColorTask is { IsRunning: true }) ChangeColorTask.Stop();
        ChangeColorTask = null;
        if (!IsActiveAndEnabled) return;
        ChangeColorTask = StartRoutine(Fade(target, kind));
    }

    private IEnumerator Fade(Color target, SkinKind kind)
    {
        var start = _skinnedMesh?.Material.Color ?? target;
        var t = 0f;
        while (true)
        {
            yield return null;
            t += Time.DeltaTime;
            // At t = 0.25 k is 0.5, an even blend; past 0.5 s k is capped at 1, so the last write
            // is the target's exact RGB, before Kind changes.
            var k = Math.Min(t / FadeTime, 1f);
            if (_skinnedMesh is not null)
                _skinnedMesh.Material.Color = new Color(
                    start.R + (target.R - start.R) * k,
                    start.G + (target.G - start.G) * k,
                    start.B + (target.B - start.B) * k, 1f);
            if (t / FadeTime > 1f) break;
        }
        Kind = kind;
        if (kind == SkinKind.VIP) _vipHat?.SetActive(true);
        ChangeColorTask = null;
    }

    public enum SkinKind
    {
        Default = 0,
        Gold = 1,
        VIP = 2,
    }
}
