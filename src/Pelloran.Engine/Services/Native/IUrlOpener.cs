namespace Pelloran.Engine.Services.Native;

/// <summary>Opens web addresses outside the app.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
