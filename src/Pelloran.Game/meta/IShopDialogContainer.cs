namespace Pelloran.Meta;

/// <summary>The shop dialog as its controller sees it.</summary>
public interface IShopDialogContainer
{
    /// <summary>The dialog object has been destroyed.</summary>
    bool IsVanished { get; }

    /// <summary>A page is open.</summary>
    bool IsShowing { get; }

    /// <summary>The source whose token every wait of the open page uses; the controller replaces it at each show.</summary>
    CancellationTokenSource? CancellationSource { get; set; }

    /// <summary>Opens the page of <paramref name="kind"/>; completes once it has closed.</summary>
    Task Show(Shop.DialogKind kind);

    /// <summary>Closes the open page, if any.</summary>
    Task Dismiss();
}
