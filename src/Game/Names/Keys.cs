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
    /// <summary>Sound volume in percent, 0 to 100 (nothing stored: 100); the switch above still mutes it all.</summary>
    public const string SoundVolume = "SoundVolume";
    /// <summary>Reduced motion: 1 on, anything else (nothing stored: 0) off.</summary>
    public const string ReducedMotion = "ReducedMotion";
    /// <summary>Interface size in percent, 75 to 200 (nothing stored: 100, the size that fits the window).</summary>
    public const string InterfaceScale = "InterfaceScale";
    /// <summary>The view of where a run went wrong after a death: -1 off, anything else (nothing stored: 0) on.</summary>
    public const string WhereItWentWrong = "WhereItWentWrong";
    public const string SkinNum = "SkinNum";
    public const string UnlockedSkinNum = "UnlockedSkinNum";
    /// <summary>Won runs, all maps together.</summary>
    public const string Wins = "Wins";
    /// <summary>Wins since the last lost run.</summary>
    public const string Streak = "Streak";
    /// <summary>The longest run of wins without a loss.</summary>
    public const string BestStreak = "BestStreak";
    /// <summary>The level timer's hundredths of every run that ended, won or lost.</summary>
    public const string PlayTime = "PlayTime";
    /// <summary>Prefix of a map's best time in hundredths ("BestTime0" for map 0); see <see cref="Records"/>.</summary>
    public const string BestTime = "BestTime";
    /// <summary>Prefix of a map's fewest rolls of a won run ("FewestRolls0").</summary>
    public const string FewestRolls = "FewestRolls";

    /// <summary>The day (days since 1 January of year 1, UTC) whose daily map was last won, and paid; 0: never.</summary>
    public const string DailyDay = "DailyDay";
    /// <summary>The best time, in hundredths, on the daily map of <see cref="DailyDay"/>.</summary>
    public const string DailyBestTime = "DailyBestTime";
    /// <summary>Days in a row whose daily map was won, up to <see cref="DailyDay"/>.</summary>
    public const string DailyStreak = "DailyStreak";
    /// <summary>The longest such run of days.</summary>
    public const string DailyBestStreak = "DailyBestStreak";

    /// <summary>Skin names share the key space with these; a skin may not be named like one.</summary>
    public static readonly IReadOnlyList<string> Fixed = new[]
    {
        CrystalCoin, MapNumber, Move, Death, deadad, Quality, SoundOnOff, SoundVolume, ReducedMotion, InterfaceScale, WhereItWentWrong, SkinNum, UnlockedSkinNum,
        Wins, Streak, BestStreak, PlayTime, DailyDay, DailyBestTime, DailyStreak, DailyBestStreak,
    };
}
