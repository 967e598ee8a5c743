using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Upgrades;

/// <summary>
/// A flying scrap piece that shows a transfer: copies jump around a target and fly into it, then remove
/// themselves. They credit nothing; the caller does.
/// </summary>
public sealed class Item : Behaviour
{
    public const float JumpPower = 5f;
    public const float JumpTime = 0.5f;
    public const float MinRadius = 2f;
    public const float MaxRadius = 4f;
    public const float MaxWait = 0.2f;

    /// <summary>Units a second a piece closes in on its target.</summary>
    public const float FlySpeed = 14f;

    /// <summary>Makes <paramref name="count"/> active copies of the template under <paramref name="parent"/> at <paramref name="worldPosition"/>.</summary>
    public static Item[] Copy(Template template, Transform? parent, Vector3 worldPosition, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (count <= 0) return Array.Empty<Item>();
        var items = new Item[count];
        for (var i = 0; i < count; i++)
        {
            var go = EngineObject.Instantiate(template, parent);
            go.Transform.Position = worldPosition;
            go.SetActive(true);
            items[i] = go.GetComponent<Item>() ?? go.AddComponent<Item>();
        }
        return items;
    }

    /// <summary>Plays the pop once and sends every piece around and into <paramref name="target"/>; not awaited.</summary>
    public static void MoveToTarget(Transform target, Item[] items)
    {
        ArgumentNullException.ThrowIfNull(target);
        SoundController.Instance?.PlaySE(SE.PopScraps);
        foreach (var item in items)
            if (item is not null && item.IsAlive()) item.Fly(target).Forget();
    }

    private async Task Fly(Transform target)
    {
        var token = DestroyToken;
        var centre = target.Position;
        var radius = ScrapRandom.Range(MinRadius, MaxRadius);
        var around = ScrapRandom.CirclePosition(radius);
        var landing = new Vector3(centre.X + around.X, centre.Y + 1f, centre.Z + around.Y);
        await Transform.TweenJump(landing, JumpPower, 1, JumpTime).SetEase(Ease.Linear).SetLink(GameObject).ToTask(token);
        await GameTask.Delay(ScrapRandom.Range(0f, MaxWait), DelayType.Scaled, token);
        while (target.IsAlive())
        {
            var to = target.Position - Transform.Position;
            var step = FlySpeed * Time.DeltaTime;
            if (to.Length() <= step) break;
            Transform.Position += Vector3.Normalize(to) * step;
            await GameTask.NextFrame(token);
        }
        SoundController.Instance?.PlaySE(SE.GetScrap);
        Destroy(GameObject);
    }
}
