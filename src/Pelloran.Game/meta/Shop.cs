using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>
/// The gift page of the shop dialog: it puts up the welcome gift when the gift is due and lays out its groups
/// of contents, emphasising one claimable content.
/// </summary>
public sealed class Shop : ShopDialogContent
{
    /// <summary>The shop dialog's pages, by their place in the dialog's page array.</summary>
    public enum DialogKind
    {
        Shop = 0,
    }

    // Set by the content when it builds the page.
    internal Template? _welcomeGiftDialog;
    internal ShopItem[] _shopItems = [];

    public override void OnOpen()
    {
        if (WelcomeGiftDialog.ShouldShow() && _welcomeGiftDialog is not null)
        {
            // A copy of its own, not under the page: it stays up if the page closes first.
            var popup = Instantiate(_welcomeGiftDialog).GetComponent<WelcomeGiftDialog>();
            if (popup is not null)
            {
                popup.Init();
                popup.Show();
            }
        }
        foreach (var item in _shopItems)
        {
            item.InitContents(Reflesh);
            item.UpdateContents();
        }
        ShopItem.EmphasizeContents(_shopItems);
    }

    /// <summary>The refresh each content calls after a claim.</summary>
    public void Reflesh()
    {
        foreach (var item in _shopItems) item.UpdateContents();
        ShopItem.EmphasizeContents(_shopItems);
    }
}
