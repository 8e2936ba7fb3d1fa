/*
 * Exercises the outbox table over an in-memory SQLite database, from adding and reading rows to
 * sealing events into a batch and dropping them. xUnit builds a new instance of the class for each
 * test, so the tests share no rows or log lines. Damage is put in with raw SQL, and its effect is
 * read back through the outbox and the memory log.
 */
using Keepshot.Desktop;
using Keepshot.Engine;
using Microsoft.Data.Sqlite;

namespace Keepshot.Tests.Desktop.Online;

public class OutboxTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly GameDatabase _database;
    private readonly Outbox _outbox;

    public OutboxTests()
    {
        _database = GameDatabase.OpenInMemory(_log);
        _outbox = new Outbox(_database);
    }

    public void Dispose() => _database.Dispose();

    /// <summary>
    /// Runs SQL on the connection the outbox works on, so a test can put in a row without going
    /// through Add.
    /// </summary>
    private void Execute(string sql)
    {
        using var command = _database.Connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void The_same_key_is_one_row_and_rows_come_oldest_first()
    {
        Assert.True(_outbox.Add(OutboxKind.Score, "m1", "{\"score\":1}"));
        // The repeated key m1 is accepted (true) but changes nothing: the row keeps its first
        // body, with score 1.
        Assert.True(_outbox.Add(OutboxKind.Score, "m1", "{\"score\":2}"));
        Assert.True(_outbox.Add(OutboxKind.Report, "r0", "{\"score\":3}"));

        Assert.Equal(new[] { ("m1", "{\"score\":1}"), ("r0", "{\"score\":3}") }, _outbox.Oldest(10).Select(i => (i.Key, i.Body)));
    }

    [Theory]
    [InlineData("INSERT INTO outbox (kind, key, body, created) VALUES ('Nonsense', 'k', '{}', 'now')")]
    [InlineData("INSERT INTO outbox (kind, key, body, created) VALUES ('Score', 'k', 'not json', 'now')")]
    [InlineData("INSERT INTO outbox (kind, key, body, created) VALUES ('Score', 'k', '[1,2]', 'now')")]
    [InlineData("INSERT INTO outbox (kind, key, body, created) VALUES ('Score', 'k', x'00ff', 'now')")]
    [InlineData("INSERT INTO outbox (kind, key, body, created, attempts) VALUES ('Score', 'k', '{}', 'now', 'many')")]
    [InlineData("INSERT INTO outbox (kind, key, body, created) VALUES ('Score', '', '{}', 'now')")]
    public void A_damaged_row_is_logged_and_dropped_and_the_next_one_comes(string damage)
    {
        Execute(damage);
        _outbox.Add(OutboxKind.Score, "good", "{\"score\":5}");

        // The damaged row went in first, and it must not block the good one behind it.
        Assert.Equal(new[] { "good" }, _outbox.Oldest(10).Select(i => i.Key));
        Assert.Single(_outbox.Oldest(10));
        Assert.Contains(_log.Warnings, w => w.Contains("is damaged"));
    }

    [Fact]
    public void Events_are_sealed_into_one_batch_and_only_the_newest_are_kept()
    {
        for (int i = 0; i < 12; i++) _outbox.Add(OutboxKind.Event, "e" + i, $"{{\"n\":{i}}}");
        _outbox.TrimEvents(maxEvents: 10, maxBatches: 5);
        // Twelve events, e0 to e11, trimmed to ten lose the two oldest, which leaves e2 to e11.
        Assert.Equal(Enumerable.Range(2, 10).Select(i => "e" + i), _outbox.Oldest(100, OutboxKind.Event).Select(i => i.Key));

        string? id = null;
        // The callback gets the events taken and the new batch's id, and what it returns becomes
        // the batch row's body. The id is kept to check that it is also the row's key.
        Assert.True(_outbox.SealEvents(4, (events, batchId) =>
        {
            id = batchId;
            return "{\"batchId\":\"" + batchId + "\",\"count\":" + events.Count + "}";
        }));
        var batch = Assert.Single(_outbox.Oldest(10, OutboxKind.EventBatch));
        Assert.Equal(id, batch.Key);
        Assert.Contains("\"count\":4", batch.Body);
        Assert.Equal(6, _outbox.Count(OutboxKind.Event));

        // The count covers both kinds: the 6 loose events and the 1 sealed batch.
        Assert.Equal(7, _outbox.DropEvents());
        Assert.Equal(0, _outbox.Count());
    }

    [Fact]
    public void A_table_of_another_shape_is_logged_and_nothing_throws()
    {
        // A database of its own, since the one from the constructor already has a proper outbox
        // table. An in-memory database lasts as long as its connection, so this one stays open for
        // the whole test.
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE outbox (something TEXT)";
            create.ExecuteNonQuery();
        }
        var outbox = new Outbox(connection, _log);

        Assert.False(outbox.Add(OutboxKind.Score, "k", "{}"));
        Assert.Empty(outbox.Oldest(10));
        Assert.Contains(_log.Errors, e => e.Contains("outbox"));
    }
}
