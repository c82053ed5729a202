CREATE TABLE accounts (
    id TEXT PRIMARY KEY,
    title_id TEXT NOT NULL,
    custom_id TEXT,
    email TEXT COLLATE NOCASE,
    password_hash TEXT,
    social_id TEXT,
    display_name TEXT NOT NULL,
    created_at INTEGER NOT NULL
);
CREATE UNIQUE INDEX accounts_custom_id ON accounts (title_id, custom_id) WHERE custom_id IS NOT NULL;
CREATE UNIQUE INDEX accounts_email ON accounts (title_id, email) WHERE email IS NOT NULL;
CREATE UNIQUE INDEX accounts_social_id ON accounts (title_id, social_id) WHERE social_id IS NOT NULL;
CREATE INDEX accounts_social_id_any ON accounts (social_id) WHERE social_id IS NOT NULL;

CREATE TABLE revoked_sessions (
    session_id TEXT PRIMARY KEY,
    expires_at INTEGER NOT NULL
);

CREATE TABLE sessions_not_before (
    account_id TEXT PRIMARY KEY REFERENCES accounts (id),
    not_before INTEGER NOT NULL
);

CREATE TABLE password_resets (
    token_hash TEXT PRIMARY KEY,
    account_id TEXT NOT NULL REFERENCES accounts (id),
    expires_at INTEGER NOT NULL,
    used INTEGER NOT NULL DEFAULT 0
);

CREATE TABLE outbox (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    recipient TEXT NOT NULL,
    subject TEXT NOT NULL,
    body TEXT NOT NULL,
    file_name TEXT NOT NULL,
    created_at INTEGER NOT NULL
);

CREATE TABLE user_data (
    account_id TEXT NOT NULL REFERENCES accounts (id),
    key TEXT NOT NULL,
    value TEXT NOT NULL,
    public INTEGER NOT NULL,
    updated_at INTEGER NOT NULL,
    PRIMARY KEY (account_id, key)
) WITHOUT ROWID;

CREATE TABLE statistics (
    account_id TEXT NOT NULL REFERENCES accounts (id),
    name TEXT NOT NULL,
    value INTEGER NOT NULL,
    updated_at INTEGER NOT NULL,
    PRIMARY KEY (account_id, name)
) WITHOUT ROWID;
CREATE INDEX statistics_ranking ON statistics (name, value DESC, account_id);

CREATE TABLE friends (
    account_id TEXT NOT NULL REFERENCES accounts (id),
    friend_id TEXT NOT NULL REFERENCES accounts (id),
    created_at INTEGER NOT NULL,
    PRIMARY KEY (account_id, friend_id)
) WITHOUT ROWID;

CREATE TABLE social_users (
    id TEXT PRIMARY KEY,
    name TEXT NOT NULL UNIQUE COLLATE NOCASE,
    password_hash TEXT NOT NULL,
    created_at INTEGER NOT NULL
);

CREATE TABLE social_friends (
    user_id TEXT NOT NULL REFERENCES social_users (id),
    friend_id TEXT NOT NULL REFERENCES social_users (id),
    PRIMARY KEY (user_id, friend_id)
) WITHOUT ROWID;

CREATE TABLE social_app_requests (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    from_id TEXT NOT NULL,
    to_id TEXT NOT NULL,
    message TEXT NOT NULL,
    created_at INTEGER NOT NULL
);

CREATE TABLE social_posts (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id TEXT NOT NULL,
    link TEXT NOT NULL,
    quote TEXT,
    created_at INTEGER NOT NULL
);
