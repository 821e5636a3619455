namespace KelpMoa.Engine.UI;

/// <summary>
/// Marks an object whose widgets may overlap others or reach past their frame on purpose (a badge over an
/// icon, a number flying off its picture); layout checks leave it and its children alone.
/// </summary>
public sealed class FreeLayout : Component;
