namespace Pelloran.Upgrades;

/// <summary>What a station or storage building shows and hides between its locked and its open state.</summary>
internal static class AreaLook
{
    /// <param name="open">True: the shop model, the trigger and the nav obstacle come on; false: they go off.</param>
    public static void Show(bool open, GameObject? shop, SphereCollider? trigger, NavObstacle? obstacle)
    {
        shop?.SetActive(open);
        if (trigger is not null)
        {
            if (open)
            {
                trigger.GameObject.SetActive(true);
                trigger.Enabled = true;
            }
            else
            {
                trigger.Enabled = false;
                trigger.GameObject.SetActive(false);
            }
        }
        if (obstacle is not null) obstacle.Enabled = open;
    }
}
