-- The tables and queries of the cluster engine's ADO.NET membership provider. The provider reads every query it
-- runs from orleansquery and reads rows by column name, so the names of parameters and result columns below are
-- its contract; queries that answer true or false return one integer, above 0 for true.

CREATE TABLE orleansquery (
    querykey varchar(64) PRIMARY KEY,
    querytext varchar(8000) NOT NULL
);

-- One row per cluster: its version counts every change of the membership table, so that concurrent changes of
-- two silos cannot both succeed.
CREATE TABLE orleans_membership_version (
    deploymentid varchar(150) PRIMARY KEY,
    changed_at timestamp(3) NOT NULL DEFAULT (now() AT TIME ZONE 'utc'),
    version integer NOT NULL DEFAULT 0
);

-- One row per silo start (address, port and generation).
CREATE TABLE orleans_membership (
    deploymentid varchar(150) NOT NULL REFERENCES orleans_membership_version (deploymentid),
    address varchar(45) NOT NULL,
    port integer NOT NULL,
    generation integer NOT NULL,
    siloname varchar(150) NOT NULL,
    hostname varchar(150) NOT NULL,
    status integer NOT NULL,
    proxyport integer NULL,
    suspecttimes varchar(8000) NULL,
    starttime timestamp(3) NOT NULL,
    iamalivetime timestamp(3) NOT NULL,
    PRIMARY KEY (deploymentid, address, port, generation)
);

INSERT INTO orleansquery (querykey, querytext) VALUES
('InsertMembershipVersionKey', '
WITH made AS (
    INSERT INTO orleans_membership_version (deploymentid) VALUES (@DeploymentId)
    ON CONFLICT (deploymentid) DO NOTHING
    RETURNING 1)
SELECT count(*)::integer FROM made;'),

-- A silo row is added only together with a step of the version it was read at.
('InsertMembershipKey', '
WITH stepped AS (
    UPDATE orleans_membership_version SET version = version + 1, changed_at = (now() AT TIME ZONE ''utc'')
    WHERE deploymentid = @DeploymentId AND version = @Version
      AND NOT EXISTS (SELECT 1 FROM orleans_membership
                      WHERE deploymentid = @DeploymentId AND address = @Address AND port = @Port AND generation = @Generation)
    RETURNING deploymentid),
added AS (
    INSERT INTO orleans_membership (deploymentid, address, port, generation, siloname, hostname, status, proxyport, starttime, iamalivetime)
    SELECT deploymentid, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort, @StartTime, @IAmAliveTime FROM stepped
    ON CONFLICT DO NOTHING
    RETURNING 1)
SELECT count(*)::integer FROM added;'),

('UpdateMembershipKey', '
WITH stepped AS (
    UPDATE orleans_membership_version SET version = version + 1, changed_at = (now() AT TIME ZONE ''utc'')
    WHERE deploymentid = @DeploymentId AND version = @Version
      AND EXISTS (SELECT 1 FROM orleans_membership
                  WHERE deploymentid = @DeploymentId AND address = @Address AND port = @Port AND generation = @Generation)
    RETURNING deploymentid),
changed AS (
    UPDATE orleans_membership AS m SET status = @Status, suspecttimes = @SuspectTimes, iamalivetime = @IAmAliveTime
    FROM stepped
    WHERE m.deploymentid = stepped.deploymentid AND m.address = @Address AND m.port = @Port AND m.generation = @Generation
    RETURNING 1)
SELECT count(*)::integer FROM changed;'),

-- The heartbeat is no change of membership, so it leaves the version alone.
('UpdateIAmAlivetimeKey', '
UPDATE orleans_membership SET iamalivetime = @IAmAliveTime
WHERE deploymentid = @DeploymentId AND address = @Address AND port = @Port AND generation = @Generation;'),

-- Both reads answer the version row even when no silo row matches.
('MembershipReadRowKey', '
SELECT v.deploymentid AS DeploymentId, m.address AS Address, m.port AS Port, m.generation AS Generation,
       m.siloname AS SiloName, m.hostname AS HostName, m.status AS Status, m.proxyport AS ProxyPort,
       m.suspecttimes AS SuspectTimes, m.starttime AS StartTime, m.iamalivetime AS IAmAliveTime, v.version AS Version
FROM orleans_membership_version AS v
LEFT JOIN orleans_membership AS m
       ON m.deploymentid = v.deploymentid AND m.address = @Address AND m.port = @Port AND m.generation = @Generation
WHERE v.deploymentid = @DeploymentId;'),

('MembershipReadAllKey', '
SELECT v.deploymentid AS DeploymentId, m.address AS Address, m.port AS Port, m.generation AS Generation,
       m.siloname AS SiloName, m.hostname AS HostName, m.status AS Status, m.proxyport AS ProxyPort,
       m.suspecttimes AS SuspectTimes, m.starttime AS StartTime, m.iamalivetime AS IAmAliveTime, v.version AS Version
FROM orleans_membership_version AS v
LEFT JOIN orleans_membership AS m ON m.deploymentid = v.deploymentid
WHERE v.deploymentid = @DeploymentId;'),

('DeleteMembershipTableEntriesKey', '
DELETE FROM orleans_membership WHERE deploymentid = @DeploymentId;
DELETE FROM orleans_membership_version WHERE deploymentid = @DeploymentId;'),

('GatewaysQueryKey', '
SELECT address AS Address, proxyport AS ProxyPort, generation AS Generation
FROM orleans_membership
WHERE deploymentid = @DeploymentId AND status = @Status AND proxyport > 0;'),

-- Rows of silos that stopped being active long ago (status 3 is active).
('CleanupDefunctSiloEntriesKey', '
DELETE FROM orleans_membership
WHERE deploymentid = @DeploymentId AND iamalivetime < @IAmAliveTime AND status <> 3;'),

('CleanupDefunctSiloEntryKey', '
DELETE FROM orleans_membership
WHERE deploymentid = @DeploymentId AND address = @Address AND port = @Port AND generation = @Generation AND status <> 3;');
