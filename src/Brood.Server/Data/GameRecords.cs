using System.Data.Common;

namespace Brood.Server.Data;

public enum SessionState { Unknown, Expired, Valid }

/// <summary>One cloud save slot as stored: its text and the version the last write gave it.</summary>
public readonly record struct StoredSlot(string value, long version);

/// <summary>A write of one slot, accepted only while the slot still has <paramref name="expectedVersion"/>
/// (0: the slot must not exist yet).</summary>
public readonly record struct SlotWrite(string slot, string value, long expectedVersion);

/// <summary>One line of a leaderboard.</summary>
public readonly record struct RankedScore(long rank, string playerId, string name, long score);

/// <summary>
/// The server's records and every query on them. Ranks follow one order everywhere: higher score first, then
/// whoever reached it earlier, then the player id, so that ties are broken the same way by each query.
/// </summary>
public sealed class GameRecords(ServerStore store, TimeProvider clock)
{
    public ServerStore store { get; } = store;

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    // ---- players and sessions ----

    public Task<string> CreatePlayerAsync(CancellationToken cancel)
        => store.InTransactionAsync(async (c, t) => await CreatePlayerAsync(c, t, cancel), cancel);

    async Task<string> CreatePlayerAsync(DbConnection c, DbTransaction t, CancellationToken cancel)
    {
        string id = Tokens.NewPlayerId();
        await Sql.ExecuteAsync(c, t, "INSERT INTO players (id, created_at) VALUES (@id, @now)", cancel, ("id", id), ("now", Now));
        return id;
    }

    /// <summary>Starts a session and returns its token, which is kept only as a hash. Sessions that have run out
    /// are cleared on the way.</summary>
    public Task<(string token, DateTimeOffset expires)> StartSessionAsync(string playerId, TimeSpan lifetime, CancellationToken cancel)
        => store.InTransactionAsync(async (c, t) =>
        {
            long now = Now;
            await Sql.ExecuteAsync(c, t, "DELETE FROM sessions WHERE expires_at <= @now", cancel, ("now", now - (long)TimeSpan.FromDays(1).TotalMilliseconds));
            string token = Tokens.NewToken();
            long expires = now + (long)lifetime.TotalMilliseconds;
            await Sql.ExecuteAsync(c, t,
                "INSERT INTO sessions (token_hash, player_id, created_at, expires_at) VALUES (@h, @p, @now, @exp)", cancel,
                ("h", Tokens.Hash(token)), ("p", playerId), ("now", now), ("exp", expires));
            return (token, DateTimeOffset.FromUnixTimeMilliseconds(expires));
        }, cancel);

    public async Task<(SessionState state, string? playerId)> CheckSessionAsync(string token, CancellationToken cancel)
    {
        await using DbConnection c = await store.OpenAsync(cancel);
        await using DbCommand command = Sql.Command(c, null,
            "SELECT player_id, expires_at FROM sessions WHERE token_hash = @h", ("h", Tokens.Hash(token)));
        await using DbDataReader r = await command.ExecuteReaderAsync(cancel);
        if (!await r.ReadAsync(cancel)) return (SessionState.Unknown, null);
        string player = r.GetString(0);
        long expires = r.GetInt64(1);
        return expires > Now ? (SessionState.Valid, player) : (SessionState.Expired, player);
    }

    public async Task EndSessionAsync(string token, CancellationToken cancel)
    {
        await using DbConnection c = await store.OpenAsync(cancel);
        await Sql.ExecuteAsync(c, null, "DELETE FROM sessions WHERE token_hash = @h", cancel, ("h", Tokens.Hash(token)));
    }

    // ---- game-services accounts and their access codes ----

    /// <summary>A one-time access code for the game account. An account seen for the first time is registered
    /// with its key and given a new player; later requests must bring the same key. Null for a wrong key.</summary>
    public Task<string?> IssueAccessCodeAsync(string accountId, string accountKey, TimeSpan lifetime, CancellationToken cancel)
        => store.InTransactionAsync<string?>(async (c, t) =>
        {
            long now = Now;
            string keyHash = Tokens.Hash(accountKey);
            string? known = null;
            await using (DbCommand find = Sql.Command(c, t, "SELECT key_hash FROM game_accounts WHERE account_id = @a", ("a", accountId)))
            {
                object? found = await find.ExecuteScalarAsync(cancel);
                if (found is string s) known = s;
            }
            if (known == null)
            {
                string player = await CreatePlayerAsync(c, t, cancel);
                int added = await Sql.ExecuteAsync(c, t,
                    "INSERT INTO game_accounts (account_id, key_hash, player_id, created_at) VALUES (@a, @k, @p, @now) ON CONFLICT (account_id) DO NOTHING",
                    cancel, ("a", accountId), ("k", keyHash), ("p", player), ("now", now));
                // Another server registered it at the same moment: that one's key holds.
                if (added == 0) return null;
            }
            else if (!Tokens.SameHash(known, keyHash))
            {
                return null;
            }
            await Sql.ExecuteAsync(c, t, "DELETE FROM access_codes WHERE expires_at <= @now", cancel, ("now", now));
            string code = Tokens.NewToken();
            await Sql.ExecuteAsync(c, t, "INSERT INTO access_codes (code_hash, account_id, expires_at) VALUES (@h, @a, @exp)", cancel,
                ("h", Tokens.Hash(code)), ("a", accountId), ("exp", now + (long)lifetime.TotalMilliseconds));
            return code;
        }, cancel);

    /// <summary>The player an access code signs in, or null when the code is unknown, used or out of date. A code
    /// is spent by its first use, even by two requests at once.</summary>
    public Task<string?> RedeemAccessCodeAsync(string code, CancellationToken cancel)
        => store.InTransactionAsync<string?>(async (c, t) =>
        {
            string hash = Tokens.Hash(code);
            string? player = null;
            await using (DbCommand find = Sql.Command(c, t,
                             "SELECT g.player_id FROM access_codes a JOIN game_accounts g ON g.account_id = a.account_id WHERE a.code_hash = @h AND a.expires_at > @now",
                             ("h", hash), ("now", Now)))
            {
                if (await find.ExecuteScalarAsync(cancel) is string p) player = p;
            }
            int spent = await Sql.ExecuteAsync(c, t, "DELETE FROM access_codes WHERE code_hash = @h", cancel, ("h", hash));
            return spent == 1 ? player : null;
        }, cancel);

    // ---- cloud save slots ----

    public async Task<Dictionary<string, StoredSlot>> LoadSlotsAsync(string playerId, IReadOnlyList<string> slots, CancellationToken cancel)
    {
        var result = new Dictionary<string, StoredSlot>(StringComparer.Ordinal);
        await using DbConnection c = await store.OpenAsync(cancel);
        foreach (string slot in slots)
        {
            await using DbCommand command = Sql.Command(c, null,
                "SELECT value, version FROM save_slots WHERE player_id = @p AND slot = @s", ("p", playerId), ("s", slot));
            await using DbDataReader r = await command.ExecuteReaderAsync(cancel);
            if (await r.ReadAsync(cancel)) result[slot] = new StoredSlot(r.GetString(0), r.GetInt64(1));
        }
        return result;
    }

    /// <summary>Writes every slot or none. Each write must name the version the slot has now; when one does not,
    /// nothing is written and the result holds the versions the slots have (0 for none), for the caller to
    /// decide again with. On success it holds the new versions.</summary>
    public async Task<(bool written, Dictionary<string, long> versions)> WriteSlotsAsync(string playerId,
        IReadOnlyList<SlotWrite> writes, CancellationToken cancel)
    {
        await using DbConnection c = await store.OpenAsync(cancel);
        await using (DbTransaction t = await c.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, cancel))
        {
            long now = Now;
            var versions = new Dictionary<string, long>(StringComparer.Ordinal);
            bool ok = true;
            foreach (SlotWrite w in writes)
            {
                int changed = w.expectedVersion == 0
                    ? await Sql.ExecuteAsync(c, t,
                        "INSERT INTO save_slots (player_id, slot, value, version, updated_at) VALUES (@p, @s, @v, 1, @now) ON CONFLICT (player_id, slot) DO NOTHING",
                        cancel, ("p", playerId), ("s", w.slot), ("v", w.value), ("now", now))
                    : await Sql.ExecuteAsync(c, t,
                        "UPDATE save_slots SET value = @v, version = version + 1, updated_at = @now WHERE player_id = @p AND slot = @s AND version = @e",
                        cancel, ("p", playerId), ("s", w.slot), ("v", w.value), ("now", now), ("e", w.expectedVersion));
                if (changed != 1)
                {
                    ok = false;
                    break;
                }
                versions[w.slot] = w.expectedVersion + 1;
            }
            if (ok)
            {
                await t.CommitAsync(cancel);
                return (true, versions);
            }
            await t.RollbackAsync(cancel);
        }
        var current = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (SlotWrite w in writes)
        {
            await using DbCommand command = Sql.Command(c, null,
                "SELECT version FROM save_slots WHERE player_id = @p AND slot = @s", ("p", playerId), ("s", w.slot));
            object? v = await command.ExecuteScalarAsync(cancel);
            current[w.slot] = v == null || v is DBNull ? 0 : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
        }
        return (false, current);
    }

    // ---- leaderboards ----

    /// <summary>Keeps the player's best score on the board (and the name they go by now); returns their line.</summary>
    public async Task<RankedScore> SubmitScoreAsync(string board, string playerId, string name, long score, CancellationToken cancel)
    {
        await store.InTransactionAsync(async (c, t) => await Sql.ExecuteAsync(c, t,
            """
            INSERT INTO scores (board, player_id, name, score, updated_at) VALUES (@b, @p, @n, @s, @now)
            ON CONFLICT (board, player_id) DO UPDATE SET
                name = excluded.name,
                updated_at = CASE WHEN excluded.score > scores.score THEN excluded.updated_at ELSE scores.updated_at END,
                score = CASE WHEN excluded.score > scores.score THEN excluded.score ELSE scores.score END
            """, cancel, ("b", board), ("p", playerId), ("n", name), ("s", score), ("now", Now)), cancel);
        return (await PlayerLineAsync(board, playerId, cancel))!.Value;
    }

    const string Columns = "player_id, name, score, updated_at";

    // Rows that rank before the row (@s, @t, @p) in the board's order.
    const string Before = "(score > @s OR (score = @s AND (updated_at < @t OR (updated_at = @t AND player_id < @p))))";
    const string After = "(score < @s OR (score = @s AND (updated_at > @t OR (updated_at = @t AND player_id > @p))))";

    public async Task<RankedScore?> PlayerLineAsync(string board, string playerId, CancellationToken cancel)
    {
        await using DbConnection c = await store.OpenAsync(cancel);
        (long score, long at, string name)? own = await OwnAsync(c, board, playerId, cancel);
        if (own is not { } o) return null;
        long before = await Sql.ScalarAsync<long>(c, null, $"SELECT COUNT(*) FROM scores WHERE board = @b AND {Before}", cancel,
            ("b", board), ("s", o.score), ("t", o.at), ("p", playerId));
        return new RankedScore(before + 1, playerId, o.name, o.score);
    }

    static async Task<(long score, long at, string name)?> OwnAsync(DbConnection c, string board, string playerId, CancellationToken cancel)
    {
        await using DbCommand command = Sql.Command(c, null, "SELECT score, updated_at, name FROM scores WHERE board = @b AND player_id = @p",
            ("b", board), ("p", playerId));
        await using DbDataReader r = await command.ExecuteReaderAsync(cancel);
        if (!await r.ReadAsync(cancel)) return null;
        return (r.GetInt64(0), r.GetInt64(1), r.GetString(2));
    }

    public async Task<List<RankedScore>> TopAsync(string board, int count, CancellationToken cancel)
    {
        await using DbConnection c = await store.OpenAsync(cancel);
        await using DbCommand command = Sql.Command(c, null,
            $"SELECT {Columns} FROM scores WHERE board = @b ORDER BY score DESC, updated_at, player_id LIMIT @n", ("b", board), ("n", count));
        return await ReadLinesAsync(command, 1, cancel);
    }

    /// <summary>The lines around the player's own: up to <paramref name="reach"/> before it, its own, and up to
    /// <paramref name="reach"/> after it. Empty when the player has no score on the board.</summary>
    public async Task<List<RankedScore>> AroundAsync(string board, string playerId, int reach, CancellationToken cancel)
    {
        RankedScore? own = await PlayerLineAsync(board, playerId, cancel);
        if (own is not { } line) return [];
        await using DbConnection c = await store.OpenAsync(cancel);
        (long score, long at, string name) o = (await OwnAsync(c, board, playerId, cancel))!.Value;
        (string, object?)[] args = [("b", board), ("s", o.score), ("t", o.at), ("p", playerId), ("n", reach)];
        List<RankedScore> above;
        await using (DbCommand command = Sql.Command(c, null,
                         $"SELECT {Columns} FROM scores WHERE board = @b AND {Before} ORDER BY score, updated_at DESC, player_id DESC LIMIT @n", args))
        {
            above = await ReadLinesAsync(command, 0, cancel);
        }
        above.Reverse();
        var lines = new List<RankedScore>(above.Count + 1 + reach);
        for (int i = 0; i < above.Count; i++) lines.Add(above[i] with { rank = line.rank - above.Count + i });
        lines.Add(line);
        await using (DbCommand command = Sql.Command(c, null,
                         $"SELECT {Columns} FROM scores WHERE board = @b AND {After} ORDER BY score DESC, updated_at, player_id LIMIT @n", args))
        {
            lines.AddRange(await ReadLinesAsync(command, line.rank + 1, cancel));
        }
        return lines;
    }

    static async Task<List<RankedScore>> ReadLinesAsync(DbCommand command, long firstRank, CancellationToken cancel)
    {
        var lines = new List<RankedScore>();
        await using DbDataReader r = await command.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) lines.Add(new RankedScore(firstRank + lines.Count, r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return lines;
    }

    // ---- offerwall credits ----

    /// <summary>Credits earned on the offerwall wait for the next collection. A report sent again under the name
    /// of the last one (its answer was lost on the way) is not counted again.</summary>
    public Task<(long pending, long total)> AddCreditsAsync(string playerId, long credits, string? report, CancellationToken cancel)
        => store.InTransactionAsync(async (c, t) =>
        {
            await Sql.ExecuteAsync(c, t,
                "INSERT INTO offerwall_credits (player_id, pending, total) VALUES (@p, 0, 0) ON CONFLICT (player_id) DO NOTHING",
                cancel, ("p", playerId));
            // Touching the row first locks it, so a report sent twice at once is counted once.
            await Sql.ExecuteAsync(c, t, "UPDATE offerwall_credits SET total = total WHERE player_id = @p", cancel, ("p", playerId));
            if (report == null || report != await LastAsync(c, t, playerId, "last_report", cancel))
            {
                await Sql.ExecuteAsync(c, t,
                    "UPDATE offerwall_credits SET pending = pending + @n, total = total + @n, last_report = @r WHERE player_id = @p", cancel,
                    ("p", playerId), ("n", credits), ("r", report));
            }
            return await ReadCreditsAsync(c, t, playerId, cancel);
        }, cancel);

    static async Task<string?> LastAsync(DbConnection c, DbTransaction t, string playerId, string column, CancellationToken cancel)
    {
        // The column is one of this class's own names, never a caller's text.
        await using DbCommand command = Sql.Command(c, t, $"SELECT {column} FROM offerwall_credits WHERE player_id = @p", ("p", playerId));
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>The credits earned since the last collection (now paid out, so each is paid once) and the total
    /// ever earned. A collection asked again under the name of the last one (its answer was lost on the way) gets
    /// that collection's credits again and pays nothing new.</summary>
    public Task<(long credits, long total)> CollectCreditsAsync(string playerId, string? collection, CancellationToken cancel)
        => store.InTransactionAsync(async (c, t) =>
        {
            // Touching the row first locks it, so two collections at once never pay the same credits twice.
            await Sql.ExecuteAsync(c, t, "UPDATE offerwall_credits SET total = total WHERE player_id = @p", cancel, ("p", playerId));
            if (collection != null && collection == await LastAsync(c, t, playerId, "last_collection", cancel))
            {
                await using DbCommand last = Sql.Command(c, t, "SELECT last_collected, total FROM offerwall_credits WHERE player_id = @p", ("p", playerId));
                await using DbDataReader r = await last.ExecuteReaderAsync(cancel);
                if (await r.ReadAsync(cancel)) return (r.GetInt64(0), r.GetInt64(1));
            }
            (long pending, long total) = await ReadCreditsAsync(c, t, playerId, cancel);
            await Sql.ExecuteAsync(c, t,
                "UPDATE offerwall_credits SET pending = pending - @n, last_collection = @c, last_collected = @n WHERE player_id = @p", cancel,
                ("p", playerId), ("n", pending), ("c", collection));
            return (pending, total);
        }, cancel);

    static async Task<(long pending, long total)> ReadCreditsAsync(DbConnection c, DbTransaction t, string playerId, CancellationToken cancel)
    {
        await using DbCommand command = Sql.Command(c, t, "SELECT pending, total FROM offerwall_credits WHERE player_id = @p", ("p", playerId));
        await using DbDataReader r = await command.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? (r.GetInt64(0), r.GetInt64(1)) : (0, 0);
    }
}
