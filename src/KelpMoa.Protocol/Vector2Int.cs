namespace KelpMoa.Protocol;

/// <summary>A pair of ints as the wire carries it: x, then y.</summary>
public readonly record struct Vector2Int(int x, int y);
