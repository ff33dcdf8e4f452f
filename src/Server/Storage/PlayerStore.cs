using HordeRunner.Server.Security;

namespace HordeRunner.Server.Storage;

public sealed record Player(long id, string displayName, long createdAt);

/// <summary>Anonymous players: made with a secret token, found again by it, renamed.</summary>
public sealed class PlayerStore
{
    readonly Database m_Db;
    readonly TimeProvider m_Clock;

    public PlayerStore(Database db, TimeProvider clock)
    {
        m_Db = db;
        m_Clock = clock;
    }

    /// <summary>A new player and the token only the caller will ever see.</summary>
    public async Task<(Player player, string token)> Create(string displayName, CancellationToken ct)
    {
        var (secret, hash) = PlayerTokens.NewSecret();
        long now = m_Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var c = await m_Db.Open(ct);
        // The default name needs the id: a placeholder first, then the real one in the same transaction.
        await using var tx = await m_Db.BeginWrite(c, ct);
        var id = Convert.ToInt64(await Database.Command(c, tx,
            "INSERT INTO players (token_hash, display_name, created_at) VALUES (@h, @n, @t) RETURNING id",
            ("h", hash), ("n", displayName ?? ""), ("t", now)).ExecuteScalarAsync(ct));
        string name = displayName ?? DisplayNames.Default(id);
        if (displayName == null)
            await Database.Command(c, tx, "UPDATE players SET display_name = @n WHERE id = @id", ("n", name), ("id", id)).ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
        return (new Player(id, name, now), PlayerTokens.Token(id, secret));
    }

    /// <summary>The player a bearer token belongs to, or null when the token is malformed or wrong.</summary>
    public async Task<Player> Authenticate(string token, CancellationToken ct)
    {
        if (!PlayerTokens.TryParse(token, out long id, out string secret)) return null;
        await using var c = await m_Db.Open(ct);
        await using var r = await Database.Command(c, "SELECT token_hash, display_name, created_at FROM players WHERE id = @id", ("id", id)).ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
        {
            // Same work as a wrong secret, so a missing id does not answer faster.
            PlayerTokens.Matches(secret, new byte[32]);
            return null;
        }
        var hash = (byte[])r.GetValue(0);
        return PlayerTokens.Matches(secret, hash) ? new Player(id, r.GetString(1), r.GetInt64(2)) : null;
    }

    public async Task Rename(long id, string name, CancellationToken ct)
    {
        await using var c = await m_Db.Open(ct);
        await Database.Command(c, "UPDATE players SET display_name = @n WHERE id = @id", ("n", name), ("id", id)).ExecuteNonQueryAsync(ct);
    }
}
