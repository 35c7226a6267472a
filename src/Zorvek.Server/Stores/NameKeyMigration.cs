using Microsoft.Data.Sqlite;
using Zorvek.Server.Endpoints;

namespace Zorvek.Server.Stores;

/// <summary>
/// Brings stored name keys to the rule that also trims the ends and collapses runs of blanks.
/// Users whose names now share one key were all registered under the old rule and all stay:
/// the one already holding the new key keeps it, otherwise the earliest registered takes it; the
/// others keep their old key (it has blanks at an end or a run of blanks, so no new key can ever
/// equal it) and are found by it under their exact name. A new registration of any such spelling
/// is taken.
/// </summary>
internal static class NameKeyMigration
{
    /// <summary>The same choice in PostgreSQL's SQL: ASCII letters folded, as <see cref="NameRules.Key"/> does.</summary>
    public const string Postgres = """
        UPDATE users u SET name_key = k.new_key
        FROM (
            SELECT id, name_key, new_key,
                   row_number() OVER (PARTITION BY new_key ORDER BY (name_key = new_key) DESC, id) AS pick
            FROM (SELECT id, name_key,
                         translate(regexp_replace(btrim(username, ' '), ' {2,}', ' ', 'g'),
                                   'ABCDEFGHIJKLMNOPQRSTUVWXYZ', 'abcdefghijklmnopqrstuvwxyz') AS new_key
                  FROM users) keyed
        ) k
        WHERE u.id = k.id AND k.pick = 1 AND u.name_key <> k.new_key;
        """;

    public static void Apply(SqliteConnection connection)
    {
        var users = new List<(long Id, string Key, string NewKey)>();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT id, username, name_key FROM users ORDER BY id;";
            using var rows = read.ExecuteReader();
            while (rows.Read()) users.Add((rows.GetInt64(0), rows.GetString(2), NameRules.Key(rows.GetString(1))));
        }
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE users SET name_key = $key WHERE id = $id;";
        var key = update.Parameters.Add("$key", SqliteType.Text);
        var id = update.Parameters.Add("$id", SqliteType.Integer);
        foreach (var sharing in users.GroupBy(u => u.NewKey, StringComparer.Ordinal))
        {
            if (sharing.Any(u => u.Key == u.NewKey)) continue; // its holder keeps it
            var first = sharing.First(); // the earliest registered
            key.Value = first.NewKey;
            id.Value = first.Id;
            update.ExecuteNonQuery();
        }
    }
}
