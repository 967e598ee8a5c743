using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>A group of gift-page contents; the priority decides which group's content is emphasised.</summary>
public sealed class ShopItem : Behaviour
{
    // Set by the content when it builds the page.
    internal int _priority;
    internal ShopContent[] _contents = [];

    public int Priority => _priority;
    public IReadOnlyList<ShopContent> Contents => _contents;

    public void InitContents(Action callback)
    {
        foreach (var content in _contents)
        {
            content.InitUI();
            content.Callback = callback;
        }
    }

    public void UpdateContents()
    {
        foreach (var content in _contents) content.UpdateUI();
    }

    /// <summary>Emphasises the first claimable content of the first group, by priority, that has one.</summary>
    public static void EmphasizeContents(IReadOnlyList<ShopItem> items)
    {
        // A stable order: groups of equal priority keep their layout order.
        foreach (var item in items.OrderBy(i => i._priority))
        {
            foreach (var content in item._contents)
            {
                if (!content.IsClaimable) continue;
                content.EmphasizeUI();
                return;
            }
        }
    }
}
