namespace Keepshot.Engine;

/// <summary>
/// A table of the game's store file, as its owner creates it and the exact columns it reads. The store checks every
/// table it is given before it writes anything, so a file with one of them in another shape is treated as damage.
/// </summary>
/// <param name="Indexes">Created after the tables, each with IF NOT EXISTS.</param>
/// <param name="KeptInCopies">Whether a session on an unchanged copy (a newer version's or a read-only store) takes
/// the rows over; false for tables the game only writes.</param>
public sealed record StoredTable(string Name, string Create, IReadOnlyList<StoredColumn> Columns,
    IReadOnlyList<string>? Indexes = null, bool KeptInCopies = true);
