/*
 * Drives the game server through its HTTP requests and checks status codes, error codes and what
 * is stored afterwards. Each test starts a TestServer of its own, signs in new players where it
 * needs them, and sends requests with their tokens; Slots builds the body of a save, Json reads an
 * answer, and Load reads slots back to prove what a write did or did not do. Tests that depend on
 * time move the server's clock forward instead of waiting. All but the bad-request test get their
 * engine as the theory's argument; that one loops over the engines itself, since its argument rows
 * hold the requests.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Brood.Server.Tests.Kit;

namespace Brood.Server.Tests;

/// <summary>The server's requests, run against SQLite and against PostgreSQL alike.</summary>
public class ApiTests
{
    /// <summary>
    /// Builds the body of a save, such as
    /// {"slots":{"playerData":{"value":"{\"coins\":1}","expectedVersion":0}}}. The value is JSON
    /// text carried inside a string, not a nested object. The expected version is the one the
    /// writer last saw, with 0 for a slot that has not been written yet.
    /// </summary>
    static object Slots(params (string name, string value, long expected)[] slots)
    {
        var map = new Dictionary<string, object>();
        foreach ((string name, string value, long expected) in slots) map[name] = new { value, expectedVersion = expected };
        return new { slots = map };
    }

    static async Task<JsonElement> Json(HttpResponseMessage r) => await r.Content.ReadFromJsonAsync<JsonElement>();

    /// <summary>
    /// Takes slot names separated by commas and puts them in the address as they are, so callers
    /// pass names that need no escaping. Any answer but 200 fails the test here. A slot the server
    /// leaves out is missing from the dictionary, which is how the tests see that nothing was
    /// stored.
    /// </summary>
    static async Task<Dictionary<string, (string value, long version)>> Load(TestServer s, string token, string slots)
    {
        HttpResponseMessage r = await s.SendAsync(HttpMethod.Get, "v1/saves?slots=" + slots, token);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var found = new Dictionary<string, (string, long)>();
        foreach (JsonProperty p in (await Json(r)).GetProperty("slots").EnumerateObject())
            found[p.Name] = (p.Value.GetProperty("value").GetString()!, p.Value.GetProperty("version").GetInt64());
        return found;
    }

    /// <summary>
    /// Follows two slots through four writes. playerData goes from version 0 to 1 to 2 with the
    /// first two; the third and fourth are refused. saveTime is written once and stays at 1, since
    /// the only other write that names it expects 0.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Slots_keep_a_version_each_and_a_stale_write_changes_nothing(string engine)
    {
        await using TestServer s = await TestServer.StartAsync(engine);
        (_, string token) = await s.NewPlayerAsync();

        HttpResponseMessage first = await s.SendAsync(HttpMethod.Put, "v1/saves", token, Slots(("playerData", "{\"coins\":1}", 0), ("saveTime", "{\"t\":1}", 0)));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(1, (await Json(first)).GetProperty("versions").GetProperty("playerData").GetInt64());
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Put, "v1/saves", token, Slots(("playerData", "{\"coins\":2}", 1)))).StatusCode);

        // A writer that read version 1 comes late: refused, told the version there is now, and nothing changes.
        HttpResponseMessage late = await s.SendAsync(HttpMethod.Put, "v1/saves", token, Slots(("playerData", "{\"coins\":0}", 1)));
        Assert.Equal(HttpStatusCode.Conflict, late.StatusCode);
        JsonElement conflict = await Json(late);
        Assert.Equal("stale_write", conflict.GetProperty("error").GetString());
        // The answer carries the current version, 2, so a refused writer learns what it has to
        // catch up with.
        Assert.Equal(2, conflict.GetProperty("versions").GetProperty("playerData").GetInt64());

        // All slots of a write or none: a good slot beside a stale one is not written either.
        HttpResponseMessage mixed = await s.SendAsync(HttpMethod.Put, "v1/saves", token,
            Slots(("playerData", "{\"coins\":3}", 2), ("saveTime", "{\"t\":3}", 0)));
        Assert.Equal(HttpStatusCode.Conflict, mixed.StatusCode);

        // Reads back after both refusals: coins of 2 at version 2 rule out the late write's 0 and
        // the mixed write's 3. The playerData part of the mixed write did expect the right
        // version, so only the stale saveTime beside it can have held it back. gameData was never
        // written and must be left out of the answer, not returned empty.
        Dictionary<string, (string value, long version)> stored = await Load(s, token, "playerData,saveTime,gameData");
        Assert.Equal(("{\"coins\":2}", 2L), stored["playerData"]);
        Assert.Equal(("{\"t\":1}", 1L), stored["saveTime"]);
        Assert.False(stored.ContainsKey("gameData"));
    }

    /// <summary>
    /// Two players use the same slot name on one server, so only the token tells their saves apart.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task A_token_reaches_only_its_own_players_slots(string engine)
    {
        await using TestServer s = await TestServer.StartAsync(engine);
        (_, string alice) = await s.NewPlayerAsync();
        (_, string bob) = await s.NewPlayerAsync();
        await s.SendAsync(HttpMethod.Put, "v1/saves", alice, Slots(("playerData", "{\"coins\":50}", 0)));

        // Another player's slot looks the same as one that was never written: the read succeeds
        // and lists nothing.
        Assert.Empty(await Load(s, bob, "playerData"));
        // Bob naming Alice's version writes nothing of hers.
        Assert.Equal(HttpStatusCode.Conflict, (await s.SendAsync(HttpMethod.Put, "v1/saves", bob, Slots(("playerData", "{\"coins\":0}", 1)))).StatusCode);
        Assert.Equal("{\"coins\":50}", (await Load(s, alice, "playerData"))["playerData"].value);

        // Has no session behind it, as no sign-in returned it.
        string forged = new('A', 43);
        // In order: no header, a token never issued, a real token under the wrong scheme, a real
        // token with one character too many, and the scheme with no token. All must end in 401, so
        // a token has to match whole and come as Bearer.
        foreach (string? header in new[] { null, "Bearer " + forged, "Basic " + alice, "Bearer " + alice + "x", "Bearer" })
        {
            // The request is built by hand because the header itself varies here. It is added
            // without validation so that the client sends the value as written instead of checking
            // its format first.
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/saves?slots=playerData");
            if (header != null) request.Headers.TryAddWithoutValidation("Authorization", header);
            HttpResponseMessage r = await s.http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
            // A refusal must not repeat the token, even when the request carried it.
            Assert.DoesNotContain(alice, await r.Content.ReadAsStringAsync());
        }
        // A token is taken from the header alone, never from the address.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.SendAsync(HttpMethod.Get, "v1/saves?slots=playerData&access_token=" + alice)).StatusCode);
    }

    /// <summary>
    /// Works through a session of two days: renewed on day 1, the new one runs to day 3, and the
    /// last requests come on day 3.5. Moving the clock by less than two days after the renewal
    /// would leave the new session valid and break the final checks.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Sessions_run_out_and_a_renewed_one_replaces_the_old(string engine)
    {
        await using TestServer s = await TestServer.StartAsync(engine, new() { ["Brood:SessionDays"] = "2" });
        (string player, string token) = await s.NewPlayerAsync();

        s.clock.Advance(TimeSpan.FromDays(1));
        HttpResponseMessage renewed = await s.SendAsync(HttpMethod.Post, "v1/sessions/renew", token);
        JsonElement fresh = await Json(renewed);
        Assert.Equal(player, fresh.GetProperty("playerId").GetString());
        string next = fresh.GetProperty("sessionToken").GetString()!;
        // Renewal hands out a different token for the same player instead of extending the one
        // sent.
        Assert.NotEqual(token, next);
        // The old token is given up explicitly after the renewal. A read with it must then say
        // unknown_session, a different code from the session_expired that the new token meets
        // below.
        Assert.Equal(HttpStatusCode.NoContent, (await s.SendAsync(HttpMethod.Delete, "v1/sessions/current", token)).StatusCode);
        Assert.Equal("unknown_session", (await Json(await s.SendAsync(HttpMethod.Get, "v1/saves?slots=a", token))).GetProperty("error").GetString());

        s.clock.Advance(TimeSpan.FromDays(2.5));
        // The renewal is tried as well as the read, because a session that has run out must not be
        // able to bring itself back.
        foreach (HttpResponseMessage r in new[]
                 {
                     await s.SendAsync(HttpMethod.Get, "v1/saves?slots=a", next),
                     await s.SendAsync(HttpMethod.Post, "v1/sessions/renew", next),
                 })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
            Assert.Equal("session_expired", (await Json(r)).GetProperty("error").GetString());
        }
    }

    /// <summary>
    /// Each row breaks one rule and names the error code that rule must give. The two size rows
    /// belong together: 300 * 1024 characters pass the limit on the whole body, while 100 * 1024
    /// must stay under that limit and still pass the limit on one slot, so a change to either limit
    /// has to keep both rows on their own side. Method and path are split at the space, so a path
    /// cannot hold a plain one; the board id with a space is therefore written with %20.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode, string> BadRequests => new()
    {
        // What, method and path, body, the answer, its error code.
        { "a body past the limit", "PUT v1/saves", "{\"slots\":{\"playerData\":{\"value\":\"" + new string('x', 300 * 1024) + "\",\"expectedVersion\":0}}}", HttpStatusCode.RequestEntityTooLarge, "body_too_large" },
        { "a slot past its limit", "PUT v1/saves", "{\"slots\":{\"playerData\":{\"value\":\"\\\"" + new string('x', 100 * 1024) + "\\\"\",\"expectedVersion\":0}}}", HttpStatusCode.BadRequest, "slot_too_large" },
        { "JSON cut short", "PUT v1/saves", "{\"slots\":{\"playerData\":{\"val", HttpStatusCode.BadRequest, "malformed_body" },
        { "a member the request does not take", "PUT v1/saves", "{\"slots\":{},\"player\":\"someone-else\"}", HttpStatusCode.BadRequest, "malformed_body" },
        { "a value of the wrong type", "PUT v1/saves", "{\"slots\":{\"playerData\":{\"value\":12,\"expectedVersion\":0}}}", HttpStatusCode.BadRequest, "malformed_body" },
        { "a slot name that is a path", "PUT v1/saves", "{\"slots\":{\"../players\":{\"value\":\"{}\",\"expectedVersion\":0}}}", HttpStatusCode.BadRequest, "bad_slots" },
        { "a slot that holds no JSON", "PUT v1/saves", "{\"slots\":{\"playerData\":{\"value\":\"coins=5\",\"expectedVersion\":0}}}", HttpStatusCode.BadRequest, "bad_slot" },
        { "a negative version", "PUT v1/saves", "{\"slots\":{\"playerData\":{\"value\":\"{}\",\"expectedVersion\":-1}}}", HttpStatusCode.BadRequest, "bad_slot" },
        { "no slots", "PUT v1/saves", "{\"slots\":{}}", HttpStatusCode.BadRequest, "bad_slots" },
        { "a slot list with a quote", "GET v1/saves?slots=playerData,x'--", "", HttpStatusCode.BadRequest, "bad_slots" },
        { "a negative score", "POST v1/leaderboards/total/scores", "{\"score\":-5,\"name\":\"Hen\"}", HttpStatusCode.BadRequest, "bad_score" },
        { "a name with a line break", "POST v1/leaderboards/total/scores", "{\"score\":5,\"name\":\"Hen\\nAdmin\"}", HttpStatusCode.BadRequest, "bad_name" },
        { "a board id with a space", "POST v1/leaderboards/total%20coins/scores", "{\"score\":5,\"name\":\"Hen\"}", HttpStatusCode.BadRequest, "bad_board" },
        { "credits below one", "POST v1/offerwall/credits", "{\"credits\":0}", HttpStatusCode.BadRequest, "bad_credits" },
    };

    /// <summary>
    /// Runs each row on a new server with a new player, so a row cannot be affected by what another
    /// one sent.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadRequests))]
    public async Task Bad_requests_are_refused_with_a_reason_and_write_nothing(string what, string request, string body, HttpStatusCode status, string error)
    {
        foreach (string engine in new[] { TestServer.Sqlite, TestServer.Postgres })
        {
            // Without a PostgreSQL connection set in the environment only that engine is passed
            // over, and the row still counts for SQLite.
            if (engine == TestServer.Postgres && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(TestServer.PostgresVariable))) continue;
            await using TestServer s = await TestServer.StartAsync(engine);
            (_, string token) = await s.NewPlayerAsync();
            // "PUT v1/saves" gives the method PUT and the path v1/saves. For a GET the row's body
            // is unused and none is sent.
            string[] parts = request.Split(' ');
            HttpResponseMessage r = await s.SendAsync(new HttpMethod(parts[0]), parts[1], token, raw: parts[0] == "GET" ? null : body);
            string text = await r.Content.ReadAsStringAsync();
            // Compares inside Assert.True so that a failure can name the row and the engine and
            // show the server's answer; a plain comparison would give the two status codes alone.
            Assert.True(status == r.StatusCode, $"{what} on {engine}: {(int)r.StatusCode} {text}");
            Assert.Equal(error, JsonDocument.Parse(text).RootElement.GetProperty("error").GetString());
            Assert.DoesNotContain(token, text);
            // The player is new, so anything found here could only have come from the refused
            // request.
            Assert.Empty(await Load(s, token, "playerData"));
        }
    }

    /// <summary>
    /// Follows an account from its key to a code and from the code to a session. The key proves the
    /// account when a code is asked for; the code alone is enough to sign in, which is why it works
    /// once and for a short time.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task An_access_code_signs_in_the_accounts_one_player_once(string engine)
    {
        await using TestServer s = await TestServer.StartAsync(engine);
        // Both keys have the same length and differ only in their letter, so the refusal of the
        // second is about its value and not its form.
        string key = new('k', 43), otherKey = new('q', 43);

        // Sends no session token, since the caller has only the account and its key at this point.
        async Task<HttpResponseMessage> Code(string account, string withKey)
            => await s.SendAsync(HttpMethod.Post, "v1/game-accounts/access-codes", json: new { accountId = account, accountKey = withKey });
        async Task<HttpResponseMessage> Redeem(string code)
            => await s.SendAsync(HttpMethod.Post, "v1/sessions/access-code", json: new { accessCode = code });

        string code = (await Json(await Code("user-hen", key))).GetProperty("accessCode").GetString()!;
        HttpResponseMessage signedIn = await Redeem(code);
        string player = (await Json(signedIn)).GetProperty("playerId").GetString()!;
        // The first redemption used the code up, so the same code is now refused.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Redeem(code)).StatusCode);

        // A fresh code for the same account must lead to the same player, not to a new one, or the
        // player's saves would seem lost after signing in again.
        string again = (await Json(await Code("user-hen", key))).GetProperty("accessCode").GetString()!;
        Assert.Equal(player, (await Json(await Redeem(again))).GetProperty("playerId").GetString());

        // Someone else naming the account without its key gets nothing; nor does a code kept too long.
        HttpResponseMessage stolen = await Code("user-hen", otherKey);
        Assert.Equal(HttpStatusCode.Unauthorized, stolen.StatusCode);
        // The answer to a wrong key must not give away the right one.
        Assert.DoesNotContain(key, await stolen.Content.ReadAsStringAsync());
        string old = (await Json(await Code("user-hen", key))).GetProperty("accessCode").GetString()!;
        // Six minutes have to be longer than a code lives; a longer lifetime on the server needs a
        // larger step here.
        s.clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Redeem(old)).StatusCode);
        // Uses the right key, so the 400 comes from the form of the account id and not from a
        // failed proof.
        Assert.Equal(HttpStatusCode.BadRequest, (await Code("user hen/../x", key)).StatusCode);
    }

    /// <summary>
    /// The six scores rank as Hen 1 (90), Hen 3 (70), Hen 5 (60), Hen 0 (50), Hen 4 (30) and Hen 2
    /// (10). Late then ties with Hen 0 at 50 and takes rank 5, which moves the last two down to 6
    /// and 7. The expected values below all follow from this order.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task The_leaderboard_keeps_each_players_best_and_ranks_the_lines_around_a_player(string engine)
    {
        await using TestServer s = await TestServer.StartAsync(engine);
        var tokens = new List<string>();
        long[] scores = [50, 90, 10, 70, 30, 60];
        for (int i = 0; i < scores.Length; i++)
        {
            (_, string t) = await s.NewPlayerAsync();
            tokens.Add(t);
            // Gives each score a time of its own, so that the order of arrival is clear when
            // scores tie.
            s.clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Post, "v1/leaderboards/coins/scores", t, new { score = scores[i], name = "Hen " + i })).StatusCode);
        }
        // A lower score later does not lower the best; a tie ranks after whoever reached it first.
        JsonElement own = await Json(await s.SendAsync(HttpMethod.Post, "v1/leaderboards/coins/scores", tokens[0], new { score = 5, name = "Hen 0" }));
        // The answer holds the player's standing, not the score just sent: 5 was posted, but the
        // best of 50 and rank 4 remain.
        Assert.Equal((4, 50), (own.GetProperty("rank").GetInt32(), own.GetProperty("score").GetInt32()));
        (_, string late) = await s.NewPlayerAsync();
        // Puts Late's 50 after Hen 0's, which decides the tie.
        s.clock.Advance(TimeSpan.FromSeconds(1));
        await s.SendAsync(HttpMethod.Post, "v1/leaderboards/coins/scores", late, new { score = 50, name = "Late" });

        JsonElement board = await Json(await s.SendAsync(HttpMethod.Get, "v1/leaderboards/coins?top=3&around=1", tokens[0]));
        Assert.Equal(["Hen 1", "Hen 3", "Hen 5"], board.GetProperty("top").EnumerateArray().Select(l => l.GetProperty("name").GetString()));
        // around=1 asks for one line on each side of the caller, so rank 4 brings ranks 3 to 5.
        // Only the caller's own line is marked isYou; that flag takes the place of a player id.
        Assert.Equal([(3, "Hen 5", false), (4, "Hen 0", true), (5, "Late", false)],
            board.GetProperty("around").EnumerateArray().Select(l => (l.GetProperty("rank").GetInt32(), l.GetProperty("name").GetString(), l.GetProperty("isYou").GetBoolean())));
        Assert.Equal(4, board.GetProperty("player").GetProperty("rank").GetInt32());

        // Without a session, the best lines alone; no player ids at all.
        string open = await (await s.SendAsync(HttpMethod.Get, "v1/leaderboards/coins")).Content.ReadAsStringAsync();
        // Seven players have a score, the six and Late. The request names no top, so the server's
        // default must be at least 7 for this to hold.
        Assert.Equal(7, JsonDocument.Parse(open).RootElement.GetProperty("top").GetArrayLength());
        Assert.DoesNotContain("playerId", open);
    }

    /// <summary>
    /// Goes through credits in three stages: two collections racing for the same 75, collections
    /// that carry a name, and reports that carry a name. Each stage begins with nothing left to
    /// collect, so the amounts in one do not depend on the others.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Offerwall_credits_are_paid_once_even_to_two_collections_at_once(string engine)
    {
        await using TestServer s = await TestServer.StartAsync(engine);
        (_, string token) = await s.NewPlayerAsync();
        await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits", token, new { credits = 25 });
        await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits", token, new { credits = 50 });

        // Both requests are started before either is awaited, so that they can overlap on the
        // server.
        HttpResponseMessage[] both = await Task.WhenAll(
            s.SendAsync(HttpMethod.Post, "v1/offerwall/credits/collect", token),
            s.SendAsync(HttpMethod.Post, "v1/offerwall/credits/collect", token));
        var paid = new List<long>();
        foreach (HttpResponseMessage r in both)
        {
            JsonElement body = await Json(r);
            paid.Add(body.GetProperty("credits").GetInt64());
            // The total is the same in both answers whichever was paid, as it counts the credits
            // once.
            Assert.Equal(75, body.GetProperty("totalCredits").GetInt64());
        }
        // Which request wins is not fixed, so only the sum is checked: 75 and 0 is fine in either
        // order, while paying both would give 150.
        Assert.Equal(75, paid.Sum());

        // A named collection asked again gets the same answer and pays nothing new; the next name pays what came since.
        await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits", token, new { credits = 10 });
        long Collected(JsonElement body) => body.GetProperty("credits").GetInt64();
        // The 75 were collected above, so c-1 finds only the new 10.
        Assert.Equal(10, Collected(await Json(await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits/collect", token, new { collection = "c-1" }))));
        await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits", token, new { credits = 5 });
        // Five more credits are waiting by now. An answer of 5 would mean that the name was
        // ignored; the stored 10 must come back, and the 5 must stay for c-2. With those paid, c-3
        // finds 0.
        Assert.Equal(10, Collected(await Json(await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits/collect", token, new { collection = "c-1" }))));
        Assert.Equal(5, Collected(await Json(await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits/collect", token, new { collection = "c-2" }))));
        Assert.Equal(0, Collected(await Json(await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits/collect", token, new { collection = "c-3" }))));
        HttpResponseMessage bad = await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits/collect", token, new { collection = "not one!" });
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, bad.StatusCode);

        // A named report sent again is counted once; the next name counts again.
        long Pending(JsonElement body) => body.GetProperty("credits").GetInt64();
        // A report answers with the credits waiting to be collected: 7 after r-1, still 7 when r-1
        // is repeated, and 7 + 3 = 10 after r-2. A client that lost the answer can therefore send
        // its report again under the same name.
        Assert.Equal(7, Pending(await Json(await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits", token, new { credits = 7, report = "r-1" }))));
        Assert.Equal(7, Pending(await Json(await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits", token, new { credits = 7, report = "r-1" }))));
        Assert.Equal(10, Pending(await Json(await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits", token, new { credits = 3, report = "r-2" }))));
        bad = await s.SendAsync(HttpMethod.Post, "v1/offerwall/credits", token, new { credits = 3, report = "" });
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, bad.StatusCode);
    }

    /// <summary>
    /// Sets limits low enough to reach with a few requests: three sign-ins and two writes a minute.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Sign_ins_and_writes_are_limited_per_client(string engine)
    {
        await using TestServer s = await TestServer.StartAsync(engine, new() { ["Brood:SignInsPerMinute"] = "3", ["Brood:WritesPerMinute"] = "2" });
        (_, string token) = await s.NewPlayerAsync();
        await s.NewPlayerAsync();
        await s.NewPlayerAsync();
        // The three players above have used up the sign-ins, so this fourth one is refused. It is
        // sent directly so that the refusal itself can be read.
        HttpResponseMessage refused = await s.SendAsync(HttpMethod.Post, "v1/players");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal("too_many_requests", (await Json(refused)).GetProperty("error").GetString());

        // The counter doubles as the expected version: the first write expects 0 and makes version
        // 1, the second expects 1 and makes version 2.
        for (int i = 0; i < 2; i++)
            Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Put, "v1/saves", token, Slots(("a", "1", i)))).StatusCode);
        // Expects the right version, 2, so without the limit it would be accepted; the 429 can
        // only come from the limit.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.SendAsync(HttpMethod.Put, "v1/saves", token, Slots(("a", "2", 2)))).StatusCode);
        // Reading and the health check have limits of their own.
        Assert.Single(await Load(s, token, "a"));
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, "health")).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task The_health_check_fails_once_the_database_is_gone(string engine)
    {
        await using TestServer s = await TestServer.StartAsync(engine);
        // Shows that the check passes first, so the later failure is down to the lost database.
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, "health")).StatusCode);
        await s.LoseDatabaseAsync();
        HttpResponseMessage r = await s.SendAsync(HttpMethod.Get, "health");
        // The server itself still answers and names the cause, instead of failing to respond.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
        Assert.Equal("database_unreachable", (await Json(r)).GetProperty("error").GetString());
    }

    /// <summary>
    /// Writes through one server and reads through the other, which works only if sessions, slots
    /// and versions are kept in the database and not in a server's memory.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public async Task Servers_sharing_one_database_serve_the_same_players(string engine)
    {
        // Declared first and so disposed last, after the second server that uses its database. The
        // second also takes its clock, so both agree on the time.
        await using TestServer first = await TestServer.StartAsync(engine);
        // The second migrates the same database at start and finds nothing left to do.
        await using TestServer second = await TestServer.StartAsync(engine, clock: first.clock, sharing: first);
        (_, string token) = await first.NewPlayerAsync();
        await first.SendAsync(HttpMethod.Put, "v1/saves", token, Slots(("playerData", "{\"coins\":7}", 0)));

        // The token was issued by the first server, yet the second accepts it and finds the slot
        // at version 1.
        Assert.Equal(("{\"coins\":7}", 1L), (await Load(second, token, "playerData"))["playerData"]);
        // The second server never handled a write to this slot, but must still refuse version 0
        // because the first has made version 1.
        Assert.Equal(HttpStatusCode.Conflict, (await second.SendAsync(HttpMethod.Put, "v1/saves", token, Slots(("playerData", "{}", 0)))).StatusCode);
        JsonElement health = await Json(await second.SendAsync(HttpMethod.Get, "health"));
        // The health answer names the engine in use, which confirms that the test ran on the one
        // it was given.
        Assert.Equal(engine == TestServer.Postgres ? "Postgres" : "Sqlite", health.GetProperty("database").GetString());
    }
}
