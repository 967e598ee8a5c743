/*
 * Keeps version, product name and identifier as constants, fixed when compiled.
 */
namespace Pelloran.Content;

/// <summary>The app's authored identity.</summary>
public static class GameApp
{
    public const string Version = "0.1.0";
    public const string ProductName = "Pelloran";
    public const string Identifier = "com.pelloran.game";
}
