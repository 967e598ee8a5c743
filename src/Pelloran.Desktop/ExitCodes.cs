namespace Pelloran.Desktop;

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int BadOption = 2;
    public const int DataFolder = 3;
}
