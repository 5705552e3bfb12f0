namespace RollRecall.Engine.Tests.Store;

/// <summary>Keys that JSON must escape, keys that differ only by case, the empty key, and the int extremes.</summary>
internal static class AwkwardKeys
{
    internal static readonly Dictionary<string, int> Values = new(StringComparer.Ordinal)
    {
        ["CrystalCoin"] = 12,
        ["crystalcoin"] = -5,
        ["MapNumber"] = 0,
        [""] = 7,
        ["Skin \"Neon\" \\ / <b>&amp;\n\t"] = 1,
        ["Würfel 立方体 😀"] = int.MaxValue,
        ["\u0000\u001f\u007f\u2028"] = int.MinValue,
    };
}
