/*
 * Holds the fixed tables of races and professions, with lookup by a one-based id. Race carries
 * colours and ear and tail styles as data, and Profession.Prop is the key PropPainter.Draw
 * switches on.
 */
namespace KelpMoa.ArtGen.Painters;

/// <summary>How an animal race looks: fur, muzzle, and the ear and tail shapes that tell it apart.</summary>
public sealed record Race(int Id, string Name, string Fur, string Muzzle, string Accent, EarStyle Ears, TailStyle Tail)
{
    /// <summary>
    /// Order matters: ById finds a race by position, so the entry with id n must stay at index n -
    /// 1.
    /// </summary>
    public static readonly IReadOnlyList<Race> All =
    [
        new(1, "otter", "#b07a4f", "#f5dfc4", "#7a4e2e", EarStyle.Small, TailStyle.Thick),
        new(2, "cat", "#ff9f45", "#fff1de", "#d9731f", EarStyle.Pointed, TailStyle.Curl),
        new(3, "dog", "#f0c88c", "#fffaf0", "#b7773f", EarStyle.Floppy, TailStyle.Wag),
        new(4, "rat", "#aaa7bd", "#ebe7f3", "#ff9fb5", EarStyle.Round, TailStyle.Thin),
        new(5, "bear", "#8c5b3d", "#ebcba3", "#5e3a24", EarStyle.Top, TailStyle.Stub),
        new(6, "rabbit", "#f8f4fa", "#ffe6ee", "#ff9fb5", EarStyle.Long, TailStyle.Puff),
    ];

    /// <summary>
    /// Id 1 gives index 0, the otter; ids outside 1 to 6 throw.
    /// </summary>
    public static Race ById(int id) => All[id - 1];
}

public enum EarStyle
{
    Small,
    Pointed,
    Floppy,
    Round,
    Top,
    Long,
}

public enum TailStyle
{
    Thick,
    Curl,
    Wag,
    Thin,
    Stub,
    Puff,
}

/// <summary>The six professions and the prop each carries.</summary>
public sealed record Profession(int Id, string Name, string Prop)
{
    /// <summary>
    /// Ids must run from 1 without gaps, in list order, because ById(3) simply reads index 2, the
    /// guardian.
    /// </summary>
    public static readonly IReadOnlyList<Profession> All =
    [
        new(1, "fighter", "sword"),
        new(2, "shooter", "bow"),
        new(3, "guardian", "shield"),
        new(4, "assassin", "daggers"),
        new(5, "mage", "staff"),
        new(6, "healer", "wand"),
    ];

    public static Profession ById(int id) => All[id - 1];
}
