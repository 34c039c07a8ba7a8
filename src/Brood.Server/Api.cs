/*
 * Binds the server's HTTP routes to GameRecords and shapes what goes in and out as JSON. A handler
 * checks the caller and the input step by step, returns a refusal at the first failed check, and
 * only then calls the records, whose result it copies into one of the body records. Authenticate
 * and Read serve the handlers as pairs of a value and a refusal, of which just one is set, so a
 * handler tests the refusal before it uses the value. The handlers share no changing state here:
 * they capture the records, the settings and two lifetimes worked out when Map runs.
 */
using System.Text.Json;
using Brood.Server.Data;

namespace Brood.Server;

/// <summary>
/// The token goes out in plain text here, while the records keep only its hash, so a client that
/// loses this answer cannot get the same token back.
/// </summary>
public sealed record SessionBody(string playerId, string sessionToken, DateTimeOffset expiresAt);
/// <summary>
/// The fields are nullable because a client may send null for them; the handler checks the shape of
/// each before it uses it with "!".
/// </summary>
public sealed record AccessCodeRequest(string? accountId, string? accountKey);
public sealed record AccessCodeBody(string accessCode, DateTimeOffset expiresAt);
public sealed record RedeemRequest(string? accessCode);
/// <summary>
/// An expectedVersion of 0 claims that the slot does not exist yet. A higher number must equal the
/// stored version, and a write that succeeds raises it by one.
/// </summary>
public sealed record SlotIn(string? value, long expectedVersion);
/// <summary>
/// A slot's entry may itself be null, as in {"slots":{"a":null}}, so the handler has to check the
/// entry as well as its value.
/// </summary>
public sealed record SaveRequest(Dictionary<string, SlotIn?>? slots);
public sealed record SlotOut(string value, long version);
public sealed record SlotsBody(Dictionary<string, SlotOut> slots);
public sealed record VersionsBody(Dictionary<string, long> versions);
/// <summary>
/// The versions cover each slot of the refused request, not just the stale one, with 0 for a slot
/// that does not exist.
/// </summary>
public sealed record ConflictBody(string error, string message, Dictionary<string, long> versions);
public sealed record ScoreRequest(long score, string? name);
public sealed record ScoreLine(long rank, string name, long score, bool isYou);
/// <summary>
/// The player's line is the one that also stands in around, given again by itself. It is null for a
/// reader without a session and for a player with no score on the board.
/// </summary>
public sealed record LeaderboardBody(string board, List<ScoreLine> top, List<ScoreLine> around, ScoreLine? player);
/// <summary>Credits to add, with the report's own name, chosen by the game and sent again with a retry.</summary>
public sealed record CreditsRequest(long credits, string? report = null);
/// <summary>A collection's own name, chosen by the game and sent again with a retry.</summary>
public sealed record CollectRequest(string? collection);
/// <summary>
/// Two routes answer with this, and credits differs between them: after a report it is the amount
/// still waiting, after a collection the amount paid out by it.
/// </summary>
public sealed record CreditsBody(long credits, long totalCredits);

/// <summary>The server's requests and what each checks before it touches the records.</summary>
internal static class Api
{
    /// <summary>
    /// Holds for reading and writing alike. The records run at least one statement for each slot,
    /// so this also bounds the database work of one request.
    /// </summary>
    const int MaxSlotsPerRequest = 16;
    const long MaxScore = 1_000_000_000_000;
    /// <summary>
    /// Limits a single report, not the sum: several reports can bring the pending credits above it.
    /// </summary>
    const long MaxCreditsPerReport = 100_000;

    public static void Map(WebApplication app, GameRecords records, ServerSettings settings)
    {
        // Both lifetimes are worked out once, while the routes are mapped, so a later change to
        // these two settings would not reach the handlers.
        TimeSpan sessionLifetime = TimeSpan.FromDays(settings.SessionDays);
        TimeSpan codeLifetime = TimeSpan.FromMinutes(settings.AccessCodeMinutes);

        app.MapGet("/health", async (CancellationToken cancel) => await records.store.IsReachableAsync(cancel)
            ? Results.Json(new { status = "ok", database = records.store.engine.ToString() })
            : Results.Json(new ErrorBody("database_unreachable", "The database does not answer."), statusCode: 503));

        // A new anonymous player and its first session.
        app.MapPost("/v1/players", async (CancellationToken cancel) =>
        {
            // The player has to exist before the session, whose row stores the player's id. The
            // two calls run in separate transactions.
            string player = await records.CreatePlayerAsync(cancel);
            (string token, DateTimeOffset expires) = await records.StartSessionAsync(player, sessionLifetime, cancel);
            return Results.Json(new SessionBody(player, token, expires), statusCode: StatusCodes.Status201Created);
        }).RequireRateLimiting(ServerApp.SignInPolicy);

        // A fresh session for the player of a session that is still good; the old one ends when its holder says so.
        app.MapPost("/v1/sessions/renew", async (HttpContext http, CancellationToken cancel) =>
        {
            (string? player, IResult? refused) = await Authenticate(http, records, cancel);
            // A null refusal means that the session was valid and the player is set, which is what
            // allows "player!" below.
            if (refused != null) return refused;
            (string token, DateTimeOffset expires) = await records.StartSessionAsync(player!, sessionLifetime, cancel);
            // The token used for this request keeps working until it expires or is ended, so a
            // client that misses the answer can renew again with it. An expired session does not
            // get this far.
            return Results.Json(new SessionBody(player!, token, expires));
        }).RequireRateLimiting(ServerApp.SignInPolicy);

        // This route does not go through Authenticate: ending an expired or already ended session
        // deletes at most one row and still answers 204, so a client can repeat the request. Only
        // a missing or misshapen token gets 401.
        app.MapDelete("/v1/sessions/current", async (HttpContext http, CancellationToken cancel) =>
        {
            if (!TryBearer(http, out string? token)) return Unauthorized("unknown_session", "No session token was sent.");
            await records.EndSessionAsync(token!, cancel);
            return Results.NoContent();
        }).RequireRateLimiting(ServerApp.WritePolicy);

        // The game services' side: a one-time code for a game account, proven by the key the device keeps for it.
        app.MapPost("/v1/game-accounts/access-codes", async (HttpContext http, CancellationToken cancel) =>
        {
            (AccessCodeRequest? body, IResult? bad) = await Read<AccessCodeRequest>(http, cancel);
            if (bad != null) return bad;
            if (!Tokens.IsId(body!.accountId)) return BadRequest("bad_account", "The account id must be 1 to 64 letters, digits, '-' or '_'.");
            if (!Tokens.IsToken(body.accountKey)) return BadRequest("bad_account_key", "The account key has not the shape of one.");
            // The first request for an account registers it with the key sent, so both shapes must
            // be checked before this call. After that, a null code means that the account is bound
            // to another registration's key.
            string? code = await records.IssueAccessCodeAsync(body.accountId!, body.accountKey!, codeLifetime, cancel);
            return code == null
                ? Unauthorized("wrong_account_key", "The account key does not match the one this account was registered with.")
                : Results.Json(new AccessCodeBody(code, DateTimeOffset.UtcNow + codeLifetime));
        }).RequireRateLimiting(ServerApp.SignInPolicy);

        app.MapPost("/v1/sessions/access-code", async (HttpContext http, CancellationToken cancel) =>
        {
            (RedeemRequest? body, IResult? bad) = await Read<RedeemRequest>(http, cancel);
            if (bad != null) return bad;
            if (!Tokens.IsToken(body!.accessCode)) return BadRequest("bad_access_code", "The access code has not the shape of one.");
            // The code is deleted in this call, before the session starts, and only the request
            // that deleted it gets the player. One code therefore opens at most one session.
            string? player = await records.RedeemAccessCodeAsync(body.accessCode!, cancel);
            // The records return null alike for an unknown, expired or used code, so the message
            // has to name all three cases.
            if (player == null) return Unauthorized("invalid_access_code", "The access code is not valid, has run out or was already used.");
            (string token, DateTimeOffset expires) = await records.StartSessionAsync(player, sessionLifetime, cancel);
            return Results.Json(new SessionBody(player, token, expires));
        }).RequireRateLimiting(ServerApp.SignInPolicy);

        app.MapGet("/v1/saves", async (HttpContext http, string? slots, CancellationToken cancel) =>
        {
            (string? player, IResult? refused) = await Authenticate(http, records, cancel);
            if (refused != null) return refused;
            // Empty entries are dropped, so "a,,b," asks for a and b, and a missing parameter
            // gives no names and is refused below. Spaces are not trimmed, and a repeated name
            // counts each time towards the limit.
            string[] names = (slots ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (names.Length is 0 or > MaxSlotsPerRequest) return BadRequest("bad_slots", $"Ask for 1 to {MaxSlotsPerRequest} slots, separated by commas.");
            foreach (string name in names)
                if (!Tokens.IsId(name)) return BadRequest("bad_slots", "A slot name must be 1 to 64 letters, digits, '-' or '_'.");
            Dictionary<string, StoredSlot> found = await records.LoadSlotsAsync(player!, names, cancel);
            var result = new Dictionary<string, SlotOut>(StringComparer.Ordinal);
            // A slot that was never written is missing from the answer instead of standing there
            // as null. The client creates such a slot by writing it with expectedVersion 0.
            foreach ((string name, StoredSlot slot) in found) result[name] = new SlotOut(slot.value, slot.version);
            return Results.Json(new SlotsBody(result));
        }).RequireRateLimiting(ServerApp.ReadPolicy);

        // Every slot of the request is written, or none: a slot whose version has moved on since the writer read it
        // refuses the whole write, so that an older copy never replaces a newer one unseen.
        app.MapPut("/v1/saves", async (HttpContext http, CancellationToken cancel) =>
        {
            (string? player, IResult? refused) = await Authenticate(http, records, cancel);
            if (refused != null) return refused;
            (SaveRequest? body, IResult? bad) = await Read<SaveRequest>(http, cancel);
            if (bad != null) return bad;
            // The pattern refuses a null dictionary as well as a wrong count, and binds slots as
            // not null for the loop.
            if (body!.slots is not { Count: > 0 and <= MaxSlotsPerRequest } slots)
                return BadRequest("bad_slots", $"Send 1 to {MaxSlotsPerRequest} slots.");
            var writes = new List<SlotWrite>(slots.Count);
            foreach ((string name, SlotIn? slot) in slots)
            {
                // The name is checked first because the refusals below repeat it in their
                // messages.
                if (!Tokens.IsId(name)) return BadRequest("bad_slots", "A slot name must be 1 to 64 letters, digits, '-' or '_'.");
                // The "?." covers both a null entry and a null value; past this line slot is known
                // to be set.
                if (slot?.value == null || slot.expectedVersion < 0) return BadRequest("bad_slot", $"Slot {name} needs a value and a version of 0 or more.");
                // Length counts UTF-16 units, not bytes. The test comes before IsJson so that an
                // oversized text is not parsed.
                if (slot.value.Length > settings.MaxSlotChars) return BadRequest("slot_too_large", $"Slot {name} holds more than {settings.MaxSlotChars} characters.");
                if (!IsJson(slot.value)) return BadRequest("bad_slot", $"Slot {name} does not hold a JSON text.");
                // Writes are only gathered here. The database is not touched until the whole
                // request has passed, so a bad last slot refuses the good ones before it too.
                writes.Add(new SlotWrite(name, slot.value, slot.expectedVersion));
            }
            (bool written, Dictionary<string, long> versions) = await records.WriteSlotsAsync(player!, writes, cancel);
            // Say a is stored at version 3 and b does not exist. Sending a with 3 and b with 0
            // gives a 4 and b 1. Sending a with 2 instead rolls everything back and answers 409
            // with a 3 and b 0, the versions to decide again with.
            return written
                ? Results.Json(new VersionsBody(versions))
                : Results.Json(new ConflictBody("stale_write", "A slot was written since the version given; nothing was written.", versions),
                    statusCode: StatusCodes.Status409Conflict);
        }).RequireRateLimiting(ServerApp.WritePolicy);

        app.MapPost("/v1/leaderboards/{board}/scores", async (HttpContext http, string board, CancellationToken cancel) =>
        {
            (string? player, IResult? refused) = await Authenticate(http, records, cancel);
            if (refused != null) return refused;
            if (!Tokens.IsId(board)) return BadRequest("bad_board", "A leaderboard id must be 1 to 64 letters, digits, '-' or '_'.");
            (ScoreRequest? body, IResult? bad) = await Read<ScoreRequest>(http, cancel);
            if (bad != null) return bad;
            if (body!.score is < 0 or > MaxScore) return BadRequest("bad_score", $"A score lies between 0 and {MaxScore}.");
            if (!Tokens.IsDisplayName(body.name)) return BadRequest("bad_name", "A name is 1 to 32 characters, without control characters.");
            // The line returned holds the player's best score, which need not be the one sent:
            // with 80 on the board, sending 50 returns 80 and its rank, though the name is still
            // replaced by the new one.
            RankedScore line = await records.SubmitScoreAsync(board, player!, body.name!.Trim(), body.score, cancel);
            return Results.Json(new ScoreLine(line.rank, line.name, line.score, true));
        }).RequireRateLimiting(ServerApp.WritePolicy);

        // Anyone may read a board; with a session it also shows the lines around the player's own.
        app.MapGet("/v1/leaderboards/{board}", async (HttpContext http, string board, int? top, int? around, CancellationToken cancel) =>
        {
            if (!Tokens.IsId(board)) return BadRequest("bad_board", "A leaderboard id must be 1 to 64 letters, digits, '-' or '_'.");
            // An around of 0 still gives the player's own line, and the largest reach, 25, gives
            // at most 25 + 1 + 25 = 51 lines.
            int topCount = top ?? 10, reach = around ?? 3;
            if (topCount is < 1 or > 100 || reach is < 0 or > 25) return BadRequest("bad_range", "top lies between 1 and 100, around between 0 and 25.");
            string? player = null;
            // Only a request with no Authorization header is read as anonymous. One with a bad or
            // expired token is refused, so the client learns that its session is gone instead of
            // silently missing its own lines.
            if (http.Request.Headers.Authorization.Count > 0)
            {
                (player, IResult? refused) = await Authenticate(http, records, cancel);
                if (refused != null) return refused;
            }
            List<RankedScore> best = await records.TopAsync(board, topCount, cancel);
            List<RankedScore> near = player == null ? [] : await records.AroundAsync(board, player, reach, cancel);
            // The own line is picked out of near without another query; AroundAsync includes it
            // whenever the player has a score, even with a reach of 0.
            ScoreLine? own = null;
            foreach (RankedScore s in near)
                if (s.playerId == player) own = Line(s, player);
            return Results.Json(new LeaderboardBody(board, best.ConvertAll(s => Line(s, player)), near.ConvertAll(s => Line(s, player)), own));
        }).RequireRateLimiting(ServerApp.ReadPolicy);

        // Credits the player earned on the offerwall, kept until the game collects them.
        app.MapPost("/v1/offerwall/credits", async (HttpContext http, CancellationToken cancel) =>
        {
            (string? player, IResult? refused) = await Authenticate(http, records, cancel);
            if (refused != null) return refused;
            (CreditsRequest? body, IResult? bad) = await Read<CreditsRequest>(http, cancel);
            if (bad != null) return bad;
            // The lower bound of 1 keeps a report from reducing the pending credits or the total.
            if (body!.credits is < 1 or > MaxCreditsPerReport) return BadRequest("bad_credits", $"Credits lie between 1 and {MaxCreditsPerReport}.");
            // A report without a name is counted each time it arrives. A named one is compared
            // only with the last report stored: r1 sent twice in a row counts once, but r1, r2, r1
            // counts three times, so a client should settle one report before it sends the next.
            if (body.report != null && !Tokens.IsId(body.report)) return BadRequest("bad_report", "The report's name has not the shape of an id.");
            (long pending, long total) = await records.AddCreditsAsync(player!, body.credits, body.report, cancel);
            return Results.Json(new CreditsBody(pending, total));
        }).RequireRateLimiting(ServerApp.WritePolicy);

        app.MapPost("/v1/offerwall/credits/collect", async (HttpContext http, CancellationToken cancel) =>
        {
            (string? player, IResult? refused) = await Authenticate(http, records, cancel);
            if (refused != null) return refused;
            // The body, naming the collection, is optional: without one a lost answer cannot be asked again.
            string? collection = null;
            // A length above 0 or any content type counts as a body and goes through Read with its
            // checks. A body with a length but no type is thus refused with 415, and a JSON type
            // with no content as malformed.
            if (http.Request.ContentLength is > 0 || http.Request.ContentType != null)
            {
                (CollectRequest? body, IResult? bad) = await Read<CollectRequest>(http, cancel);
                if (bad != null) return bad;
                if (body!.collection != null && !Tokens.IsId(body.collection))
                    return BadRequest("bad_collection", "The collection's name has not the shape of an id.");
                collection = body.collection;
            }
            (long credits, long total) = await records.CollectCreditsAsync(player!, collection, cancel);
            // With 120 pending, collection c1 pays 120. Asked again as c1 it reports the same 120
            // and changes nothing, while c2 after it reports 0 if nothing was earned in between. A
            // player who never reported credits gets 0 and 0.
            return Results.Json(new CreditsBody(credits, total));
        }).RequireRateLimiting(ServerApp.WritePolicy);
    }

    /// <summary>
    /// Drops the player id, so the answer marks the reader's own line without giving the ids of the
    /// others. With a null player no line is marked.
    /// </summary>
    static ScoreLine Line(RankedScore s, string? player) => new(s.rank, s.name, s.score, s.playerId == player);

    /// <summary>The token of an "Authorization: Bearer" header, when it has the shape of one. Tokens are taken
    /// from nowhere else: a query string ends up in logs.</summary>
    static bool TryBearer(HttpContext http, out string? token)
    {
        // Set before any return, so that the token is null whenever the result is false.
        token = null;
        // Two Authorization headers are treated as none, since nothing tells which of them should
        // count.
        string? header = http.Request.Headers.Authorization.Count == 1 ? http.Request.Headers.Authorization[0] : null;
        const string Scheme = "Bearer ";
        // The scheme matches in any letter case. The space belongs to the constant, so "Bearer"
        // alone fails here.
        if (header == null || !header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) return false;
        string candidate = header[Scheme.Length..].Trim();
        // A text without a token's shape stops here and costs no hash and no query.
        if (!Tokens.IsToken(candidate)) return false;
        token = candidate;
        return true;
    }

    /// <summary>
    /// Turns the bearer token into a player id through one session lookup. Handlers call it before
    /// they read the body, so a caller without a session is refused before any JSON is parsed.
    /// </summary>
    static async Task<(string? player, IResult? refused)> Authenticate(HttpContext http, GameRecords records, CancellationToken cancel)
    {
        if (!TryBearer(http, out string? token)) return (null, Unauthorized("unknown_session", "A session token is needed, as a bearer token."));
        (SessionState state, string? player) = await records.CheckSessionAsync(token!, cancel);
        // The records also name the player of an expired session; it is dropped here so that no
        // handler can act on it. "session_expired" is seen only while the row remains: starting
        // any session deletes rows that ran out a day or more ago, and their tokens then count as
        // unknown.
        return state switch
        {
            SessionState.Valid => (player, null),
            SessionState.Expired => (null, Unauthorized("session_expired", "The session has expired; sign in again.")),
            _ => (null, Unauthorized("unknown_session", "The session is not known to this server.")),
        };
    }

    /// <summary>
    /// T must be a class so that null can stand for "no body". Read checks only that the JSON fits
    /// the type; ranges and shapes are left to the handler.
    /// </summary>
    static async Task<(T? body, IResult? bad)> Read<T>(HttpContext http, CancellationToken cancel) where T : class
    {
        // Compares only the start, so that a type with parameters, such as "application/json;
        // charset=utf-8", passes.
        if (http.Request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Results.Json(new ErrorBody("bad_content_type", "The body must be JSON (application/json)."), statusCode: 415));
        try
        {
            T? body = await JsonSerializer.DeserializeAsync<T>(http.Request.Body, ServerApp.json, cancel);
            // The JSON text null deserialises to null without an exception, so it needs this test.
            // A body without any bytes throws and ends in the first catch.
            return body == null ? (null, BadRequest("malformed_body", "The body is empty.")) : (body, null);
        }
        catch (JsonException)
        {
            // The parser's message may quote the body back; it is not repeated.
            return (null, BadRequest("malformed_body", "The body is not the JSON this request takes."));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The size limit can strike while the body is being read, which is why it is caught
            // around the deserialising. Other bad requests do not match the filter and pass on to
            // the caller.
            return (null, Results.Json(new ErrorBody("body_too_large", "The request body is larger than the server accepts."), statusCode: 413));
        }
    }

    /// <summary>
    /// Parses the text only to learn whether it is valid, then discards the result; the slot keeps
    /// the text as it was sent. Any JSON value passes, a bare number as well as an object, but
    /// nesting deeper than 64 throws the same exception and counts as not JSON.
    /// </summary>
    static bool IsJson(string text)
    {
        try
        {
            using JsonDocument _ = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static IResult BadRequest(string code, string message) => Results.Json(new ErrorBody(code, message), statusCode: 400);

    /// <summary>
    /// Also answers a wrong account key and a dead access code, so a client has to tell the cases
    /// apart by the code, not by status 401.
    /// </summary>
    static IResult Unauthorized(string code, string message) => Results.Json(new ErrorBody(code, message), statusCode: 401);
}
