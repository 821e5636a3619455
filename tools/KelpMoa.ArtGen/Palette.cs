using KelpMoa.ArtGen.Svg;

namespace KelpMoa.ArtGen;

/// <summary>The colours every picture draws from, so the whole game reads as one set.</summary>
public static class Palette
{
    public const string Outline = "#3a2840";
    public const string White = "#ffffff";
    public const string Cream = "#fff8ec";
    public const string Shadow = "#000000";
    public const string Gold = "#ffc83d";
    public const string GoldDark = "#d98a12";
    public const string Gem = "#4fd6ff";
    public const string GemDark = "#1f8fd6";
    public const string Morale = "#ff6b5e";
    public const string Heal = "#7be07a";
    public const string Magic = "#b56bff";
    public const string Steel = "#c9d3e0";
    public const string Wood = "#b77a45";
    public const string Leaf = "#6cc751";
    public const string Sky = "#8fd8ff";
    public const string Sea = "#3fb3d9";

    // Panels and buttons: warm paper on a deep sea-blue frame.
    public const string PanelFill = "#fff3dc";
    public const string PanelEdge = "#e3b978";
    public const string PanelFrame = "#2f5f8f";
    public const string ButtonGreen = "#5fcf5a";
    public const string ButtonOrange = "#ffa53b";
    public const string ButtonBlue = "#4aa8ff";
    public const string ButtonRed = "#ff6a5a";
    public const string ButtonGrey = "#b9b3c4";

    /// <summary>Equipment quality colours, index = quality 1..5 (white, green, blue, purple, orange).</summary>
    public static readonly string[] Quality =
    [
        Colour.Rgb(255, 248, 236), Colour.Rgb(80, 250, 75), Colour.Rgb(90, 191, 255), Colour.Rgb(220, 80, 255),
        Colour.Rgb(247, 159, 21),
    ];

    /// <summary>Soldier tier colours, index = tier 1..3, matching the tier name colours of the cards.</summary>
    public static readonly string[] Tier = [Colour.Rgb(255, 248, 236), Colour.Rgb(90, 191, 255), Colour.Rgb(220, 80, 255)];

    /// <summary>The metal of a tier's weapon: iron, blue steel, gold.</summary>
    public static readonly string[] TierMetal = ["#c5ccd6", "#7fc4ff", "#ffd257"];

    public static string QualityOf(int quality) => Quality[Math.Clamp(quality, 1, 5) - 1];

    public static string TierOf(int tier) => Tier[Math.Clamp(tier, 1, 3) - 1];
}
