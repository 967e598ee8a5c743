using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Ostrelle.ReviewDialog;

/// <summary>One star of a review view: a button with an empty and a filled sprite.</summary>
public sealed class ReviewStarView : Behaviour
{
    public Sprite? _emptyStarSprite;
    public Sprite? _filledStarSprite;
    public Image? _starImage;
    public Button? _button;

    public Button Button => _button ?? throw new InvalidOperationException($"{Transform.Path}: the star has no button");

    public void SetStarSprite(bool isFilled)
    {
        if (_starImage is not null) _starImage.Sprite = isFilled ? _filledStarSprite : _emptyStarSprite;
    }

    public void AddListener(Action action) => Button.OnClick.AddListener(action);

    public void RemoveAllListeners() => Button.OnClick.RemoveAllListeners();
}
