namespace Pelloran.Engine.Services;

/// <summary>Opens web addresses outside the app.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
