namespace Pelloran;

/// <summary>Fixed facts about the game build.</summary>
public static class GameInfo
{
    public const string ProductName = "Pelloran";
}
