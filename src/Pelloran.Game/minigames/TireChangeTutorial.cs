using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>
/// The tire change's touch hint: a hand sliding from the wrench to a nut. It stays up at least its lock time
/// and closes once a touch has been seen; it never holds the game.
/// </summary>
public sealed class TireChangeTutorial : Behaviour
{
    internal GameObject? _figure;
    internal float _lockTime = 1.5f;

    private Action? _onCloseCallback;
    private float _lockTimer;
    private bool _canClose;

    public GameObject? Figure => _figure;
    public float LockTime => _lockTime;
    public bool IsShowing => GameObject.ActiveSelf;

    public void Show()
    {
        _figure?.SetActive(true);
        _canClose = false;
        _lockTimer = 0;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetLockTime(float t) => _lockTime = t;

    public void SetOnCloseCallback(Action? a) => _onCloseCallback = a;

    protected override void Update()
    {
        if (Input.PointerDown || Input.PointerHeld) _canClose = true;
        // Unscaled, so a slowed clock does not keep the hint up longer.
        _lockTimer += Time.UnscaledDeltaTime;
        if (_lockTimer < _lockTime || !_canClose) return;
        _onCloseCallback?.Invoke();
        GameObject.SetActive(false);
    }
}
