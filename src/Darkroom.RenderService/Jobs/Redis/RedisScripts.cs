namespace Darkroom.RenderService.Jobs.Redis;

/// <summary>
/// The Lua scripts that change a job's state in one step each, so that two front ends, or a worker and a
/// reclaiming worker, never see each other half-way. Every key a script touches is passed in KEYS.
/// </summary>
internal static class RedisScripts
{
    // Creates the stream and its group when Redis has lost them (a restart without persistence).
    private const string EnsureGroup = """
        local function pending(queue, group)
          local ok, summary = pcall(redis.call, 'XPENDING', queue, group)
          if ok then return summary[1] end
          pcall(redis.call, 'XGROUP', 'CREATE', queue, group, '0', 'MKSTREAM')
          return 0
        end
        """;

    /// <summary>
    /// KEYS: queue, job, owner counter. ARGV: group, queue capacity, per-owner cap (0: none), job id, prompt,
    /// steps, sketch, owner, wake channel. Returns 0 when queued, 1 when the queue is full, 2 when the owner has
    /// as many jobs in flight as the cap allows. Waiting jobs are those in the stream not yet handed to a worker.
    /// </summary>
    public const string Submit = EnsureGroup + """

        local waiting = redis.call('XLEN', KEYS[1]) - pending(KEYS[1], ARGV[1])
        if waiting >= tonumber(ARGV[2]) then return 1 end
        local cap = tonumber(ARGV[3])
        local counted = '0'
        if cap > 0 then
          if tonumber(redis.call('GET', KEYS[3]) or '0') >= cap then return 2 end
          redis.call('INCR', KEYS[3])
          counted = '1'
        end
        redis.call('HSET', KEYS[2], 'state', 'queued', 'owner', ARGV[8], 'prompt', ARGV[5], 'steps', ARGV[6], 'sketch', ARGV[7], 'counted', counted)
        redis.call('XADD', KEYS[1], '*', 'id', ARGV[4])
        redis.call('PUBLISH', ARGV[9], '1')
        return 0
        """;

    /// <summary>
    /// KEYS: result, job. Returns {'r', result} when finished, {'s', state, progress, queue position} while
    /// unfinished (the last two empty where unknown), nil when unknown or expired.
    /// </summary>
    public const string Find = """
        local result = redis.call('GET', KEYS[1])
        if result then return {'r', result} end
        local fields = redis.call('HMGET', KEYS[2], 'state', 'progress', 'queue_position')
        if fields[1] then return {'s', fields[1], fields[2] or '', fields[3] or ''} end
        return false
        """;

    /// <summary>
    /// KEYS: job, result, owner counter. ARGV: owner. Gives an unfinished job of that owner up: its hash goes, so
    /// a worker that holds it stops at its next heartbeat and its late result is dropped, and a queued one is
    /// skipped. Returns 1 when cancelled, 0 when no unfinished job of that owner has the id, 2 when it has finished.
    /// </summary>
    public const string Cancel = """
        if redis.call('EXISTS', KEYS[2]) == 1 then return 2 end
        local fields = redis.call('HMGET', KEYS[1], 'owner', 'counted')
        if not fields[1] or fields[1] ~= ARGV[1] then return 0 end
        if fields[2] == '1' and redis.call('DECR', KEYS[3]) <= 0 then redis.call('DEL', KEYS[3]) end
        redis.call('DEL', KEYS[1])
        return 1
        """;

    /// <summary>KEYS: result. ARGV: grace in milliseconds. Shortens a collected result's time to live to the grace. Returns 1 when shortened.</summary>
    public const string Collected = """
        local left = redis.call('PTTL', KEYS[1])
        if left > tonumber(ARGV[1]) then
          redis.call('PEXPIRE', KEYS[1], ARGV[1])
          return 1
        end
        return 0
        """;

    /// <summary>
    /// KEYS: job. ARGV: progress (0–1, or empty), queue position (or empty). Keeps only the latest word on how far
    /// the job is. Returns 1, or 0 when the job is gone (cancelled): its worker stops.
    /// </summary>
    public const string Progress = """
        if redis.call('EXISTS', KEYS[1]) == 0 then return 0 end
        if ARGV[1] == '' then redis.call('HDEL', KEYS[1], 'progress') else redis.call('HSET', KEYS[1], 'progress', ARGV[1]) end
        if ARGV[2] == '' then redis.call('HDEL', KEYS[1], 'queue_position') else redis.call('HSET', KEYS[1], 'queue_position', ARGV[2]) end
        return 1
        """;

    /// <summary>
    /// KEYS: queue, take-over cursor. ARGV: group, consumer, least idle milliseconds of a job to take over.
    /// Takes over one job whose worker has been silent that long, else the next new one. Returns {entry id,
    /// job id, deliveries} or nil when there is nothing to do. The cursor walks the held jobs a few at a time,
    /// so a long list of busy ones does not hide a silent one at its end.
    /// </summary>
    public const string Take = EnsureGroup + """

        local entry
        local deliveries = 1
        local ok, claimed = pcall(redis.call, 'XAUTOCLAIM', KEYS[1], ARGV[1], ARGV[2], ARGV[3], redis.call('GET', KEYS[2]) or '0-0', 'COUNT', 1)
        if not ok then
          pending(KEYS[1], ARGV[1])
          return false
        end
        redis.call('SET', KEYS[2], claimed[1])
        if #claimed[2] > 0 then
          entry = claimed[2][1]
          deliveries = redis.call('XPENDING', KEYS[1], ARGV[1], entry[1], entry[1], 1)[1][4]
        end
        if not entry then
          local ok, read = pcall(redis.call, 'XREADGROUP', 'GROUP', ARGV[1], ARGV[2], 'COUNT', 1, 'STREAMS', KEYS[1], '>')
          if not ok then
            pending(KEYS[1], ARGV[1])
            return false
          end
          if not read then return false end
          entry = read[1][2][1]
        end
        local id = ''
        for i = 1, #entry[2], 2 do
          if entry[2][i] == 'id' then id = entry[2][i + 1] end
        end
        return {entry[1], id, deliveries}
        """;

    /// <summary>KEYS: job. Marks it running and returns its fields, or an empty list when the job is gone.</summary>
    public const string Start = """
        if redis.call('EXISTS', KEYS[1]) == 0 then return {} end
        redis.call('HSET', KEYS[1], 'state', 'running')
        return redis.call('HGETALL', KEYS[1])
        """;

    /// <summary>
    /// KEYS: queue, job. ARGV: group, entry id, consumer. While the entry is still this consumer's, resets its idle
    /// time so no other worker takes it over. Returns 1 while it is ours, 0 once it is not, 2 when the job was cancelled.
    /// </summary>
    public const string Heartbeat = """
        local ok, held = pcall(redis.call, 'XPENDING', KEYS[1], ARGV[1], ARGV[2], ARGV[2], 1)
        if not ok or #held == 0 or held[1][2] ~= ARGV[3] then return 0 end
        if redis.call('EXISTS', KEYS[2]) == 0 then return 2 end
        redis.call('XCLAIM', KEYS[1], ARGV[1], ARGV[3], 0, ARGV[2], 'JUSTID')
        return 1
        """;

    /// <summary>
    /// KEYS: result, job, queue, owner counter. ARGV: group, entry id, result value, lifetime in milliseconds.
    /// Writes the result only while the job is unfinished and no result exists, so a late duplicate from a
    /// job taken over by another worker is dropped; the entry leaves the stream either way. Returns 1 when
    /// written, 0 when dropped.
    /// </summary>
    public const string Finish = """
        pcall(redis.call, 'XACK', KEYS[3], ARGV[1], ARGV[2])
        pcall(redis.call, 'XDEL', KEYS[3], ARGV[2])
        if redis.call('EXISTS', KEYS[2]) == 0 then return 0 end
        if not redis.call('SET', KEYS[1], ARGV[3], 'NX', 'PX', ARGV[4]) then return 0 end
        if redis.call('HGET', KEYS[2], 'counted') == '1' and redis.call('DECR', KEYS[4]) <= 0 then
          redis.call('DEL', KEYS[4])
        end
        redis.call('DEL', KEYS[2])
        return 1
        """;

    /// <summary>
    /// KEYS: queue, job. ARGV: group, entry id, consumer, idle milliseconds, wake channel. Hands a job this
    /// worker holds back to the others at once (it keeps its place): it is marked idle long enough to be
    /// taken over. Returns 1 when handed back, 0 when it was no longer ours.
    /// </summary>
    public const string Release = """
        local ok, held = pcall(redis.call, 'XPENDING', KEYS[1], ARGV[1], ARGV[2], ARGV[2], 1)
        if not ok or #held == 0 or held[1][2] ~= ARGV[3] then return 0 end
        redis.call('XCLAIM', KEYS[1], ARGV[1], ARGV[3], 0, ARGV[2], 'IDLE', ARGV[4], 'JUSTID')
        if redis.call('EXISTS', KEYS[2]) == 1 then redis.call('HSET', KEYS[2], 'state', 'queued') end
        redis.call('PUBLISH', ARGV[5], '1')
        return 1
        """;

    /// <summary>
    /// KEYS: queue. ARGV: group, least idle milliseconds. Forgets the consumers (workers) that hold no job and
    /// have not asked for one for that long: those of stopped or killed processes. One that still holds a job is
    /// kept, since forgetting it would lose the job. Returns how many were forgotten.
    /// </summary>
    public const string ForgetSilentConsumers = """
        local ok, consumers = pcall(redis.call, 'XINFO', 'CONSUMERS', KEYS[1], ARGV[1])
        if not ok then return 0 end
        local forgotten = 0
        for _, consumer in ipairs(consumers) do
          local fields = {}
          for i = 1, #consumer, 2 do fields[consumer[i]] = consumer[i + 1] end
          if fields['pending'] == 0 and fields['idle'] >= tonumber(ARGV[2]) then
            redis.call('XGROUP', 'DELCONSUMER', KEYS[1], ARGV[1], fields['name'])
            forgotten = forgotten + 1
          end
        end
        return forgotten
        """;
}
