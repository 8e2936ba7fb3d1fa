-- Accounts, matches, scores, the best score per player and board, analytics events.

CREATE TABLE players (
    id uuid PRIMARY KEY,
    name text NOT NULL,
    -- SHA-256 of the device credential; the credential itself is never stored.
    credential_hash bytea NOT NULL UNIQUE,
    created_at timestamptz NOT NULL DEFAULT clock_timestamp()
);

CREATE TABLE matches (
    id uuid PRIMARY KEY,
    player_id uuid NOT NULL REFERENCES players (id),
    board smallint NOT NULL CHECK (board BETWEEN 0 AND 5),
    started_at timestamptz NOT NULL
);
CREATE INDEX matches_player ON matches (player_id);

CREATE TABLE scores (
    id bigserial PRIMARY KEY,
    player_id uuid NOT NULL REFERENCES players (id),
    board smallint NOT NULL CHECK (board BETWEEN 0 AND 5),
    score bigint NOT NULL CHECK (score >= 0),
    verified boolean NOT NULL,
    -- Verified scores belong to one match each; reports of a stored best have none.
    match_id uuid UNIQUE REFERENCES matches (id),
    seconds double precision,
    at timestamptz NOT NULL DEFAULT clock_timestamp(),
    CHECK (verified = (match_id IS NOT NULL))
);
-- One report of a stored best per board and account.
CREATE UNIQUE INDEX scores_one_report ON scores (player_id, board) WHERE NOT verified;

CREATE TABLE bests (
    board smallint NOT NULL,
    player_id uuid NOT NULL REFERENCES players (id),
    score bigint NOT NULL,
    verified boolean NOT NULL,
    at timestamptz NOT NULL,
    PRIMARY KEY (board, player_id)
);
CREATE INDEX bests_rank ON bests (board, score DESC, at ASC, player_id ASC);

CREATE TABLE event_batches (
    player_id uuid NOT NULL REFERENCES players (id),
    batch_id uuid NOT NULL,
    accepted integer NOT NULL,
    received_at timestamptz NOT NULL DEFAULT clock_timestamp(),
    PRIMARY KEY (player_id, batch_id)
);

CREATE TABLE events (
    id bigserial PRIMARY KEY,
    player_id uuid NOT NULL REFERENCES players (id),
    batch_id uuid,
    name text NOT NULL,
    client_time timestamptz NOT NULL,
    received_at timestamptz NOT NULL,
    params jsonb NOT NULL
);
CREATE INDEX events_name_time ON events (name, received_at);
