/*
 * Names the effects SoundController plays: it takes the first clip entry whose key matches, and a
 * key without an entry plays nothing and returns -1.
 */
namespace Pelloran.Core;

/// <summary>Sound-effect keys; the numbers are the keys' saved and authored values.</summary>
public enum SE
{
    BlockUnlock = 10,
    BlockUnlocked = 11,
    SwingHammer = 30,
    HitHammer = 31,
    BreakScrap = 32,
    GetCoin = 50,
    GetScrap = 51,
    PopScraps = 52,
    OpenDialog = 70,
    CloseDialog = 71,
    SwingTireTree = 90,
    SpinRoulette = 110,
    ConsumeScrap = 130,
    RepairParts = 131,
    RepairFix = 132,
    StartEngine = 133,
    RunCar = 134,
    SpinDriver = 150,
    SpinStop = 151,
    /// <summary>
    /// Looping comes from the call, not the key: PlayLoopSE repeats it, PlaySE plays it once.
    /// </summary>
    LoopWaterCannon = 170,
    LoopWasherWater = 190,
    LoopWasherMech = 191,
    ButtonClick = 1000,
    ButtonClickCancel = 1001,
}
