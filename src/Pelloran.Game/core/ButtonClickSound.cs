using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Core;

/// <summary>Plays the click effect when its button is clicked.</summary>
public class ButtonClickSound : Behaviour
{
    private Button? _btn;

    /// <summary>The button served; the one on the same object unless set.</summary>
    public Button? Btn
    {
        get => _btn ??= GetComponent<Button>();
        set => _btn = value;
    }

    protected virtual SE Sound => SE.ButtonClick;

    protected override void OnEnable() => Btn?.OnClick.AddListener(Play);

    protected override void OnDisable() => Btn?.OnClick.RemoveListener(Play);

    private void Play() => SoundController.Instance?.PlaySE(Sound);
}
