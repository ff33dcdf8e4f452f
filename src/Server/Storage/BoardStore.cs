using System.Data.Common;

namespace HordeRunner.Server.Storage;

/// <summary>Which board: what it orders verified runs by, and whether it is the daily run's board.</summary>
public sealed record BoardKind(string name, string column, bool dailyOnly)
{
    public static readonly BoardKind Score = new("score", "score", false);
    public static readonly BoardKind Distance = new("distance", "distance", false);
    /// <summary>The daily run's board: only runs of the shared daily track, by score.</summary>
    public static readonly BoardKind Daily = new("daily", "score", true);
    public static readonly BoardKind[] All = { Score, Distance, Daily };

    public static BoardKind Named(string name) => Array.Find(All, b => b.name == name);
}

public sealed record BoardEntry(long rank, long runId, long playerId, string name, long score, long distance, long coins, int day);

/// <summary>The boards are the verified runs themselves, ordered by score or distance (earlier runs first
/// on a tie), all time or for one UTC day (yyyymmdd).</summary>
public sealed class BoardStore
{
    const string k_Columns = "r.id, r.player_id, p.display_name, r.score, r.distance, r.coins, r.day";
    readonly Database m_Db;

    public BoardStore(Database db) => m_Db = db;

    // Column names come only from BoardKind's fixed list, never from a request.
    static string Filter(BoardKind b, int? day) =>
        "r.state = 'verified'" + (day.HasValue ? " AND r.day = @day" : "") + (b.dailyOnly ? " AND r.is_daily = 1" : "");

    static (string, object)[] Args(int? day, params (string, object)[] more)
    {
        var list = new List<(string, object)>(more);
        if (day.HasValue) list.Add(("day", day.Value));
        return list.ToArray();
    }

    public async Task<List<BoardEntry>> Top(BoardKind b, int? day, int count, CancellationToken ct)
    {
        await using var c = await m_Db.Open(ct);
        var sql = $"SELECT {k_Columns} FROM runs r JOIN players p ON p.id = r.player_id WHERE {Filter(b, day)} ORDER BY r.{b.column} DESC, r.id ASC LIMIT @n";
        return await Read(c, sql, 1, 1, Args(day, ("n", count)), ct);
    }

    /// <summary>The player's best run on the board with its rank and up to <paramref name="around"/> runs on
    /// each side; null when the player has no verified run there.</summary>
    public async Task<(BoardEntry me, List<BoardEntry> around)?> Around(BoardKind b, int? day, long playerId, int around, CancellationToken ct)
    {
        await using var c = await m_Db.Open(ct);
        string filter = Filter(b, day), col = "r." + b.column;
        long runId, value;
        await using (var r = await Database.Command(c,
            $"SELECT r.id, {col} FROM runs r WHERE {filter} AND r.player_id = @me ORDER BY {col} DESC, r.id ASC LIMIT 1",
            Args(day, ("me", playerId))).ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return null;
            runId = r.GetInt64(0);
            value = r.GetInt64(1);
        }
        string better = $"({col} > @v OR ({col} = @v AND r.id < @id))";
        var ahead = Convert.ToInt64(await Database.Command(c, $"SELECT COUNT(*) FROM runs r WHERE {filter} AND {better}",
            Args(day, ("v", value), ("id", runId))).ExecuteScalarAsync(ct));
        long rank = ahead + 1;
        var above = await Read(c,
            $"SELECT {k_Columns} FROM runs r JOIN players p ON p.id = r.player_id WHERE {filter} AND {better} ORDER BY {col} ASC, r.id DESC LIMIT @n",
            rank - 1, -1, Args(day, ("v", value), ("id", runId), ("n", around)), ct);
        above.Reverse();
        var rest = await Read(c,
            $"SELECT {k_Columns} FROM runs r JOIN players p ON p.id = r.player_id WHERE {filter} AND NOT {better} ORDER BY {col} DESC, r.id ASC LIMIT @n",
            rank, 1, Args(day, ("v", value), ("id", runId), ("n", around + 1)), ct);
        var me = rest[0];
        above.AddRange(rest);
        return (me, above);
    }

    static async Task<List<BoardEntry>> Read(DbConnection c, string sql, long firstRank, int step, (string, object)[] args, CancellationToken ct)
    {
        var list = new List<BoardEntry>();
        await using var cmd = Database.Command(c, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        long rank = firstRank;
        while (await r.ReadAsync(ct))
        {
            list.Add(new BoardEntry(rank, r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt32(6)));
            rank += step;
        }
        return list;
    }
}
