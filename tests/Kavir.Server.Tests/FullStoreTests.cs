using System.Net;
using Kavir.Server.Store;

namespace Kavir.Server.Tests;

/// <summary>
/// A store that cannot write (a full disk): each write is answered 503 with the Persian message, nothing is
/// booked, reads go on, and the server recovers by itself when space returns. SQLite is filled for real
/// (its page limit gives the very error a full disk gives); PostgreSQL raises its disk-full error from a trigger.
/// </summary>
public class FullStoreTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    private SqlGameStore Store => (SqlGameStore)f.Server.Store;

    private Task Fill() => f.Database.IsPostgres
        ? Store.RunWriteAsync((c, t) => Exec(c, t, """
            CREATE OR REPLACE FUNCTION kavir_test_full() RETURNS trigger AS $$
            BEGIN RAISE EXCEPTION 'could not extend file: No space left on device' USING ERRCODE = '53100'; END $$ LANGUAGE plpgsql;
            CREATE TRIGGER kavir_test_full BEFORE INSERT OR UPDATE ON ledger FOR EACH STATEMENT EXECUTE FUNCTION kavir_test_full();
            CREATE TRIGGER kavir_test_full BEFORE INSERT OR UPDATE ON players FOR EACH STATEMENT EXECUTE FUNCTION kavir_test_full();
            """))
        : Store.RunWriteAsync((c, t) => Exec(c, t, "PRAGMA max_page_count = " + Scalar(c, t, "PRAGMA page_count")));

    private Task Free() => f.Database.IsPostgres
        ? Store.RunWriteAsync((c, t) => Exec(c, t, "DROP TRIGGER kavir_test_full ON ledger; DROP TRIGGER kavir_test_full ON players;"))
        : Store.RunWriteAsync((c, t) => Exec(c, t, "PRAGMA max_page_count = 1073741823"));

    private static int Exec(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Fact]
    public async Task AFullStoreAnswers503WithTheMessageAndRecoversWhenSpaceReturns()
    {
        var known = ServerFixture.NewId();
        long before = await f.Money(known);
        await Fill();
        try
        {
            // New players and bookings need room: each is refused, none half-done.
            var replies = new List<(HttpStatusCode Status, string Body)>();
            for (int i = 0; i < 200 && replies.All(r => r.Status != HttpStatusCode.ServiceUnavailable); i++)
                replies.Add(await f.BookMoney(ServerFixture.NewId(), "-100", "Buy Car"));
            var refused = replies.Last();
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.Status);
            Assert.Equal("سرور بازی در دسترس نیست؛ کمی بعد دوباره امتحان کنید.", refused.Body);

            var booking = await f.BookMoney(known, "-100", "Buy Car");
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "سرور بازی در دسترس نیست؛ کمی بعد دوباره امتحان کنید."), booking);
            var fuel = await f.BookFuel(known, "-1", "Start Game");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, fuel.Status);
            // The record is still read, and shows nothing of the refused bookings.
            Assert.Equal(before, await f.Money(known));
        }
        finally
        {
            await Free();
        }
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(known, "-100", "Buy Car")).Status);
        Assert.Equal(before - 100, await f.Money(known));
    }
}
