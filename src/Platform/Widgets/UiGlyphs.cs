using System.Collections.Frozen;
using System.Collections.Immutable;

namespace RivalRoads.Platform.Widgets;

/// <summary>
/// The characters the UI's font carries. The desktop renders exactly these into its font picture; any other character
/// comes out as "?", so every text the game shows must keep to them (a signed gap is written with a real minus sign,
/// which is here for that reason).
/// </summary>
public static class UiGlyphs
{
    public static ImmutableArray<int> Codepoints { get; } = Build();

    private static readonly FrozenSet<int> Carried = Codepoints.ToFrozenSet();

    /// <summary>The first character of <paramref name="text"/> the font does not carry (line breaks aside), or null.</summary>
    public static int? FirstMissing(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = char.ConvertToUtf32(text, i);
            if (char.IsSurrogatePair(text, i)) i++;
            if (c is '\n' or '\r' or '\t') continue;
            if (!Carried.Contains(c)) return c;
        }
        return null;
    }

    private static ImmutableArray<int> Build()
    {
        var list = ImmutableArray.CreateBuilder<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        // Punctuation and symbols menus and HUDs tend to use: dashes, quotes, bullet, ellipsis, euro, trade mark,
        // arrows, the minus sign, infinity, stars, tick and cross.
        list.AddRange(0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715);
        return list.ToImmutable();
    }
}
