using System.Runtime.CompilerServices;
using Pelloran.Core;

namespace Pelloran.Player;

/// <summary>Joins this folder's static state to the resets that run each time the app loads.</summary>
internal static class PlayerStatics
{
#pragma warning disable CA2255 // the resets must be listed before the first app load runs them
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AppLoad.Register(PlayerAccsessor.Init);
        AppLoad.Register(BillboardEvent.ClearListeners);
        AppLoad.Register(DataStore.Reset);
        AppLoad.Register(RemoteConfigManager.Reset);
    }
}
