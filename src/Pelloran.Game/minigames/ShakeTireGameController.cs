using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.Services;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Minigames;

/// <summary>
/// One game at the tire tree: walks the character beside the tree, then turns left-right swipes into shakes,
/// each throwing five scrap pieces to the character; the last shake fills the gauge, pays the rest and
/// counts one <see cref="MissionType.TireTree"/> mission.
/// </summary>
public sealed class ShakeTireGameController : Behaviour
{
    /// <summary>Pixels of horizontal pointer travel that make a swipe.</summary>
    public const float SwipeDistance = 50.0f;

    public const int ScrapDropCount = 5;
    public const float ScrapLocalScale = 0.65f;

    /// <summary>Height above the tree where the pieces start.</summary>
    public const float ScrapDropHeight = 7f;

    public enum SwipeDirection
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    // Set by the content when it builds the stand.
    internal AnimationClip? _pullClip;
    internal AnimationClip? _pushClip;
    internal Template? _smokeEffect;
    internal Template? _popEffect;
    internal UIGaugeController? _gaugeController;
    internal GameObject? _uiTutorial;
    internal GameObject? _readyParticle;
    internal TireTreeController? _tireTreeController;
    internal List<Transform> _playerMoveTo = new();

    private int _shakeCount;
    private SwipeDirection _currentSwipeDirection;
    private SwipeDirection _lastSwipeDirection;
    private Vector2 _touchDownPos;
    private bool _cancelClicked;
    private readonly DropItem?[] _pieces = new DropItem?[ScrapDropCount];
    private readonly int[] _amounts = new int[ScrapDropCount];

    public int ShakeCount => _shakeCount;
    public SwipeDirection CurrentSwipeDirection => _currentSwipeDirection;
    public SwipeDirection LastSwipeDirection => _lastSwipeDirection;
    public Vector2 TouchDownPos => _touchDownPos;
    public TireTreeController? TireTree => _tireTreeController;
    public UIGaugeController? Gauge => _gaugeController;
    public GameObject? UITutorial => _uiTutorial;
    public GameObject? ReadyParticle => _readyParticle;
    public IReadOnlyList<Transform> PlayerMoveTo => _playerMoveTo;
    public AnimationClip? PushClip => _pushClip;
    public AnimationClip? PullClip => _pullClip;

    /// <summary>Bound to the gauge's cancel button.</summary>
    public void OnCancelButtonClicked() => _cancelClicked = true;

    /// <summary>Shows or hides the tree and its ready effect; showing starts a fresh count.</summary>
    public void SetVisibility(bool isVisible)
    {
        _tireTreeController?.SetVisibility(isVisible);
        _readyParticle?.SetActive(isVisible);
        if (!isVisible) return;
        _shakeCount = 0;
        _touchDownPos = Vector2.Zero;
        _currentSwipeDirection = SwipeDirection.None;
    }

    public void SetVisibilityForGround(bool isVisible)
    {
        if (isVisible) _tireTreeController?.ShowGround();
        else _tireTreeController?.HideGround();
    }

    /// <summary>One game; completes after its closing steps, or throws on a cancelled token without them.</summary>
    public async Task RunGameAsync(CharacterNavigator characterNavigator, TireTreeSettings settings, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(characterNavigator);
        ArgumentNullException.ThrowIfNull(settings);
        try
        {
            _cancelClicked = false;
            characterNavigator.StopAgent();
            _tireTreeController?.Initialize();
            characterNavigator.Agent.Enabled = true;
            characterNavigator.Agent.IsStopped = false;
            characterNavigator.Navigate(_playerMoveTo);
            characterNavigator.PlayRun();
            while (characterNavigator.IsNavigating && !token.IsCancellationRequested) await GameTask.NextFrame(token);

            characterNavigator.CancelNavigate();
            characterNavigator.Rotator.EulerAngles = new Vector3(0, 270, 0);
            characterNavigator.PlayIdle();
            characterNavigator.Agent.Enabled = false;
            if (_gaugeController is { } gauge)
            {
                gauge.NormalizedValue = 0f;
                if (!string.IsNullOrEmpty(settings.UIText)) gauge.Text.Value = settings.UIText;
                gauge.Show();
            }
            _uiTutorial?.SetActive(true);

            while (!token.IsCancellationRequested && _shakeCount < settings.MaxShakeCount && !_cancelClicked)
            {
                var swipe = ReadSwipe();
                if (swipe != SwipeDirection.None) await ShakeAsync(characterNavigator, settings, swipe, token);
                else await GameTask.NextFrame(token);
            }
            token.ThrowIfCancellationRequested();

            HideOverlay();
            characterNavigator.PlayIdle();
            await GameTask.Delay(0.5, ct: token);
            if (_popEffect is not null && _tireTreeController is not null)
                VFXStarter.PlayAndAutoDestroy(_popEffect, _tireTreeController.Transform.Position);
            await GameTask.Delay(0.2, ct: token);
            _readyParticle?.SetActive(false);
            _tireTreeController?.Hide();
            await GameTask.Delay(1.5, ct: token);
        }
        finally
        {
            // A game ended by a fault or the stand's end must not leave the gauge over the next screen.
            HideOverlay();
        }
    }

    private void HideOverlay()
    {
        _uiTutorial?.SetActive(false);
        if (_gaugeController is not null && _gaugeController.IsAlive()) _gaugeController.Hide();
    }

    /// <summary>This frame's swipe of the primary pointer, or none; a release ends the press's direction.</summary>
    private SwipeDirection ReadSwipe()
    {
        var found = SwipeDirection.None;
        var pos = Input.PointerPosition;
        if (Input.PointerDown) _touchDownPos = pos;
        if (Input.PointerHeld || Input.PointerDown)
        {
            var dx = pos.X - _touchDownPos.X;
            found = _currentSwipeDirection switch
            {
                SwipeDirection.None when dx > SwipeDistance => SwipeDirection.Left,
                SwipeDirection.None when dx < -SwipeDistance => SwipeDirection.Right,
                SwipeDirection.Left when dx < -SwipeDistance => SwipeDirection.Right,
                SwipeDirection.Right when dx > SwipeDistance => SwipeDirection.Left,
                _ => SwipeDirection.None,
            };
        }
        if (Input.PointerUp) _currentSwipeDirection = SwipeDirection.None;
        return found;
    }

    private async Task ShakeAsync(CharacterNavigator character, TireTreeSettings settings, SwipeDirection direction, CancellationToken token)
    {
        _currentSwipeDirection = direction;
        SoundController.Instance?.PlaySE(SE.SwingTireTree);
        ServiceHub.Find()?.Haptics.Tap(HapticType.MediumImpact);
        // Push and pull alternate whichever way the finger went.
        AnimationClip? clip;
        if (_lastSwipeDirection is SwipeDirection.None or SwipeDirection.Right)
        {
            _lastSwipeDirection = SwipeDirection.Left;
            clip = _pushClip;
        }
        else
        {
            _lastSwipeDirection = SwipeDirection.Right;
            clip = _pullClip;
        }
        if (clip is not null) character.AnimationPlayer.Play(clip, 0.2f);

        _shakeCount++;
        _touchDownPos = Input.PointerPosition;
        if (_tireTreeController is not null) await _tireTreeController.ShakeTiresAsync(token);
        if (_shakeCount > 1) _uiTutorial?.SetActive(false);

        var one = settings.TotalDrop / settings.MaxShakeCount;
        var treeAt = _tireTreeController?.Transform.Position ?? Transform.Position;
        if (_shakeCount < settings.MaxShakeCount)
        {
            _gaugeController?.SetNormalizedValue((float)_shakeCount / settings.MaxShakeCount, 0.25f);
            PlaySmoke(treeAt + new Vector3(0, 3, 0));
            RegularPieces(one, _amounts);
            Pay(character, treeAt);
            return;
        }

        PlaySmoke(treeAt + new Vector3(0, 3, 0));
        PlaySmoke(treeAt + new Vector3(0, 1, 0));
        if (_gaugeController is { } gauge) await ((Tween)gauge.FullFillTween()).ToTask(token);
        LastPieces(settings.TotalDrop, settings.MaxShakeCount, _amounts);
        Pay(character, treeAt);
        DataStore.MissionData.AddCount(MissionType.TireTree);
        DataStore.SaveMission();
    }

    /// <summary>
    /// A regular shake's pieces: one in five, the fifth taking the rest. Below four units a piece would
    /// go negative and take scrap away, so the first <paramref name="one"/> pieces carry one unit each.
    /// </summary>
    public static void RegularPieces(int one, int[] pieces)
    {
        if (one < 4)
        {
            for (var i = 0; i < ScrapDropCount; i++) pieces[i] = i < one ? 1 : 0;
            return;
        }
        Split(one, pieces);
    }

    /// <summary>The last shake's pieces: the rest of the game's scrap, at least five.</summary>
    public static void LastPieces(int totalDrop, int maxShakeCount, int[] pieces)
    {
        var one = totalDrop / maxShakeCount;
        var v = (int)Math.Max(5L, totalDrop - (long)one * (maxShakeCount - 1));
        Split(v, pieces);
    }

    private static void Split(int v, int[] pieces)
    {
        var q = Math.Max(1, v / ScrapDropCount);
        for (var i = 0; i < ScrapDropCount - 1; i++) pieces[i] = q;
        pieces[ScrapDropCount - 1] = v - 4 * q;
    }

    private void PlaySmoke(Vector3 at)
    {
        if (_smokeEffect is not null) VFXStarter.PlayAndAutoDestroy(_smokeEffect, at);
    }

    private void Pay(CharacterNavigator character, Vector3 treeAt)
    {
        for (var i = 0; i < ScrapDropCount; i++)
        {
            _pieces[i] = null;
            var aliveness = DropItemPool.GetScrap(ScrapLocalScale);
            if (aliveness is null) continue;
            var item = aliveness.GameObject.AddComponent<DropItem>();
            item.Amount = _amounts[i];
            aliveness.Transform.Position = treeAt + new Vector3(0, ScrapDropHeight, 0);
            _pieces[i] = item;
        }
        DropItem.MoveToCharacter(character, _pieces);
    }
}
