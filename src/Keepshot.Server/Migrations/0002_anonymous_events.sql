-- Shared play statistics are anonymous: no stored event or batch names the account that sent it.
-- A batch id (random per batch) is enough to store a retried batch once.
ALTER TABLE event_batches DROP CONSTRAINT event_batches_pkey;
ALTER TABLE event_batches DROP COLUMN player_id;
ALTER TABLE event_batches ADD PRIMARY KEY (batch_id);
ALTER TABLE events DROP COLUMN player_id;
