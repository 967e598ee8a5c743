namespace Pelloran.Meta;

/// <summary>
/// The how-to-play picture: shown shortly after the game starts, it closes on a touch once it has been up for
/// its lock time. A touch made earlier is remembered, so the panel closes the moment the time is up.
/// </summary>
public sealed class UITutorialController : Behaviour
{
    public const float DefaultLockTime = 1f;

    // Set by the content when it builds the panel.
    internal GameObject? _figure;
    internal float _lockTime = DefaultLockTime;

    private Action? _onCloseCallback;
    private float _lockTimer;
    private bool _canClose;

    public GameObject? Figure => _figure;
    public float LockTime => _lockTime;
    public float LockTimer => _lockTimer;
    public bool CanClose => _canClose;
    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake() => Hide();

    /// <summary>Puts the panel up and starts its lock time afresh, forgetting any earlier touch.</summary>
    public void Show()
    {
        _figure?.SetActive(true);
        _canClose = false;
        _lockTimer = 0f;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetOnCloseCallback(Action? callback) => _onCloseCallback = callback;

    public void SetLockTime(float lockTime) => _lockTime = lockTime;

    protected override void Update()
    {
        if (!_canClose && (Input.Raw.PointerDown || Input.Raw.PointerHeld)) _canClose = true;
        // Unscaled: the panel closes while the game's time stands still.
        _lockTimer += Time.UnscaledDeltaTime;
        if (_lockTimer >= _lockTime && _canClose)
        {
            _onCloseCallback?.Invoke();
            GameObject.SetActive(false);
        }
    }
}
