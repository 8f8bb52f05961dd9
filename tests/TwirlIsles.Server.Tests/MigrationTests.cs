/*
 * Checks that Migrations.ApplyAsync can be run by several servers at once, and again later, on one
 * database.
 */
using Npgsql;
using TwirlIsles.Server.Data;

namespace TwirlIsles.Server.Tests;

public class MigrationTests
{
    [SkippableFact]
    public async Task Servers_starting_together_on_a_new_database_build_the_schema_once()
    {
        var cluster = PostgresCluster.Require();
        string connection = await cluster.CreateDatabaseAsync();
        await using var db = NpgsqlDataSource.Create(connection);

        // Six calls race on an empty database. A step recorded twice would make the version array
        // below longer than Migrations.Steps.
        await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => Migrations.ApplyAsync(db))));
        await Migrations.ApplyAsync(db); // and again at the next start: nothing to do

        await using var cmd = db.CreateCommand("SELECT array_agg(version ORDER BY version) FROM schema_version");
        Assert.Equal(Migrations.Steps.Select(s => s.Version).ToArray(), (int[])(await cmd.ExecuteScalarAsync())!);
        await db.DisposeAsync();
        await cluster.DropDatabaseAsync(connection);
    }
}
