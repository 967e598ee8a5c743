using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.Upgrades;

/// <summary>A level-up label that rises over the player and goes.</summary>
public abstract class LvUpPopupper : Behaviour
{
    public const float TargetY = 5.5f;
    public const float RiseTime = 0.5f;
    public const int StayMs = 500;

    internal RectTransform? _target;

    public RectTransform? Target => _target;

    public void Popup() => PopupAsync().Forget();

    public async Task PopupAsync()
    {
        if (PlayerCamera.Main is { } cam) Transform.Rotation = cam.Transform.Rotation;
        if (await GameTask.NextFrameSuppressCancellation(DestroyToken)) return;
        GameObject.SetActive(true);
        if (_target is not null)
        {
            await _target.TweenAnchorPosY(TargetY, RiseTime).SetEase(Ease.OutQuart).SetLink(GameObject);
        }
        if (await GameTask.DelaySuppressCancellation(StayMs / 1000.0, ct: DestroyToken)) return;
        Destroy(GameObject);
    }
}

public sealed class ArchitectLvUpPopupper : LvUpPopupper { }

public sealed class HammerLvUpPopupper : LvUpPopupper { }
