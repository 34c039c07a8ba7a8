namespace Brood.Server.Data;

/// <summary>
/// The schema, one step per migration, applied in order and recorded in <c>schema_version</c>. A released step
/// is never edited: a change is a new step at the end. Times are milliseconds since 1970 (UTC) in BIGINT columns,
/// which both engines store and compare alike.
/// </summary>
public static class Migrations
{
    public const string VersionTable =
        "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)";

    public static readonly string[] all =
    [
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (id),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX sessions_by_player ON sessions (player_id);
        CREATE INDEX sessions_by_expiry ON sessions (expires_at);
        CREATE TABLE game_accounts (
            account_id TEXT PRIMARY KEY,
            key_hash TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (id),
            created_at BIGINT NOT NULL
        );
        CREATE TABLE access_codes (
            code_hash TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES game_accounts (account_id),
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX access_codes_by_expiry ON access_codes (expires_at);
        CREATE TABLE save_slots (
            player_id TEXT NOT NULL REFERENCES players (id),
            slot TEXT NOT NULL,
            value TEXT NOT NULL,
            version BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, slot)
        );
        CREATE TABLE scores (
            board TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (id),
            name TEXT NOT NULL,
            score BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (board, player_id)
        );
        CREATE INDEX scores_by_rank ON scores (board, score DESC, updated_at, player_id);
        CREATE TABLE offerwall_credits (
            player_id TEXT PRIMARY KEY REFERENCES players (id),
            pending BIGINT NOT NULL,
            total BIGINT NOT NULL
        );
        """,
        // Reports and collections name themselves, so one whose answer was lost can be sent again: a report is
        // counted once, and a collection pays the same credits once more instead of none.
        """
        ALTER TABLE offerwall_credits ADD COLUMN last_report TEXT;
        ALTER TABLE offerwall_credits ADD COLUMN last_collection TEXT;
        ALTER TABLE offerwall_credits ADD COLUMN last_collected BIGINT NOT NULL DEFAULT 0;
        """,
    ];
}
