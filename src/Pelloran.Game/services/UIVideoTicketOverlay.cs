using System.Globalization;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Services;

/// <summary>A badge with the tickets left ("x3").</summary>
public sealed class UIVideoTicketOverlay : Behaviour
{
    private Text? _text;

    /// <summary>The count label; set by the template.</summary>
    public Text? CountText
    {
        get => _text;
        set => _text = value;
    }

    public void Show(int remainingTickets)
    {
        if (_text is not null) _text.Value = "x" + remainingTickets.ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
