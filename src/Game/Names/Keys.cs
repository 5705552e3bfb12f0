namespace RollRecall.Game;

/// <summary>The saved-progress keys, spelled once.</summary>
public static class Keys
{
    public const string CrystalCoin = "CrystalCoin";
    public const string MapNumber = "MapNumber";
    public const string Move = "Move";
    public const string Death = "Death";
    public const string deadad = "deadad";
    public const string Quality = "Quality";
    public const string SoundOnOff = "SoundOnOff";
    public const string SkinNum = "SkinNum";
    public const string UnlockedSkinNum = "UnlockedSkinNum";

    /// <summary>Skin names share the key space with these; a skin may not be named like one.</summary>
    public static readonly IReadOnlyList<string> Fixed = new[]
    {
        CrystalCoin, MapNumber, Move, Death, deadad, Quality, SoundOnOff, SkinNum, UnlockedSkinNum,
    };
}
