-- Matches get a seed drawn by the server; scores sent with a replay are checked by re-running it.
-- Old match rows have no seed: their scores cannot be checked and stay as they were.
ALTER TABLE matches ADD COLUMN seed integer;

-- none: sent without a replay (older clients); awaiting: its replay was announced and has not come (on no board
-- until it does); pending: its replay waits for its re-run; verified: the re-run reproduced it; rejected: it did not
-- (check_reason says why), and it is on no board.
ALTER TABLE scores ADD COLUMN check_state text NOT NULL DEFAULT 'none'
    CHECK (check_state IN ('none', 'awaiting', 'pending', 'verified', 'rejected'));
ALTER TABLE scores ADD COLUMN check_reason text;
ALTER TABLE scores ADD COLUMN checked_at timestamptz;
-- When it was last handed to a checker; a pending replay not checked long after is handed out again.
ALTER TABLE scores ADD COLUMN queued_at timestamptz;
CREATE INDEX scores_pending ON scores (id) WHERE check_state = 'pending';

ALTER TABLE bests ADD COLUMN check_state text NOT NULL DEFAULT 'none';

CREATE TABLE match_replays (
    match_id uuid PRIMARY KEY REFERENCES matches (id),
    data bytea NOT NULL,
    sha256 bytea NOT NULL,
    received_at timestamptz NOT NULL DEFAULT clock_timestamp()
);
