namespace Keepshot.Engine;

/// <summary>One column of a <see cref="StoredTable"/>, as SQLite's table info reports it.</summary>
public readonly record struct StoredColumn(string Name, string Type, bool NotNull, int PrimaryKey);
