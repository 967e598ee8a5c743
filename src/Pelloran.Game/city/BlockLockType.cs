namespace Pelloran.City;

/// <summary>How a block opens.</summary>
public enum BlockLockType
{
    /// <summary>Hidden for good.</summary>
    None = 0,
    /// <summary>Open; also what a block becomes when it is shown open at run time.</summary>
    Unlock = 1,
    /// <summary>Opened by paying its cost once payable.</summary>
    Lock = 2,
    /// <summary>Opened for free when the block of its connect link unlocks.</summary>
    ConnectLock = 3,
}
