namespace Pelloran.Meta;

/// <summary>The shop dialog's pages.</summary>
public static class Shop
{
    public enum DialogKind
    {
        Shop = 0,
        Gift = 1,
    }
}
