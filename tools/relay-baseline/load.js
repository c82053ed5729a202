// Load for the comparison relay, the same as tools/Quorrel.Load's room phase: clients in four-player rooms, each
// sending one event at a steady rate from a random phase; latency at every receiver from the sender's clock (the
// system's monotonic clock, shared by the worker threads); server CPU and resident memory from /proc over the timed part.
// usage: node load.js --port 2567 --server-pid PID [--clients 6000] [--rate 2] [--seconds 20] [--workers 6]
const { Worker, isMainThread, parentPort, workerData } = require("node:worker_threads");
const fs = require("node:fs");

const BUCKET_MS = 0.05, BUCKETS = 200000; // 50 µs steps up to 10 s
const nowMs = () => Number(process.hrtime.bigint()) / 1e6;

if (isMainThread) main(); else worker();

function options() {
  const args = Object.fromEntries(process.argv.slice(2).reduce((pairs, arg, i, all) =>
    (arg.startsWith("--") ? [...pairs, [arg.slice(2), all[i + 1]]] : pairs), []));
  return {
    port: Number(args.port ?? 2567),
    serverPid: args["server-pid"] ? Number(args["server-pid"]) : null,
    clients: Math.floor(Number(args.clients ?? 6000) / 4) * 4,
    rate: Number(args.rate ?? 2),
    seconds: Number(args.seconds ?? 20),
    workers: Number(args.workers ?? 6),
  };
}

function cpuSeconds(pid) {
  const fields = fs.readFileSync(`/proc/${pid}/stat`, "utf8").split(") ")[1].split(" ");
  return (Number(fields[11]) + Number(fields[12])) / 100; // utime + stime in clock ticks of 1/100 s
}

function residentBytes(pid) {
  const line = fs.readFileSync(`/proc/${pid}/status`, "utf8").split("\n").find(l => l.startsWith("VmRSS:"));
  return Number(line.split(/\s+/)[1]) * 1024;
}

async function main() {
  const o = options();
  console.log(`Load against 127.0.0.1:${o.port}, node ${process.version}, ${o.workers} worker threads`);
  const rooms = o.clients / 4;
  const workers = [];
  for (let w = 0; w < o.workers; w++) {
    const first = Math.floor(rooms * w / o.workers), last = Math.floor(rooms * (w + 1) / o.workers);
    workers.push(new Worker(__filename, { workerData: { ...o, firstRoom: first, rooms: last - first } }));
  }
  const message = (w, type) => new Promise(resolve => w.on("message", m => { if (m.type === type) resolve(m); }));
  const started = Date.now();
  await Promise.all(workers.map(w => message(w, "ready")));
  console.log(`${o.clients} clients in ${rooms} rooms in ${((Date.now() - started) / 1000).toFixed(1)} s`);

  const memory = { start: o.serverPid ? residentBytes(o.serverPid) : 0, peak: 0 };
  const sampler = setInterval(() => { if (o.serverPid) memory.peak = Math.max(memory.peak, residentBytes(o.serverPid)); }, 200);
  const cpuStart = o.serverPid ? cpuSeconds(o.serverPid) : 0, ownStart = process.cpuUsage(), t0 = nowMs();
  const end = t0 + o.seconds * 1000;
  const results = workers.map(w => message(w, "result"));
  const sendingDone = workers.map(w => message(w, "sent"));
  workers.forEach(w => w.postMessage({ type: "start", end }));
  await Promise.all(sendingDone);
  const elapsed = (nowMs() - t0) / 1000;
  const cpu = o.serverPid ? cpuSeconds(o.serverPid) - cpuStart : 0;
  const own = process.cpuUsage(ownStart);
  clearInterval(sampler);
  workers.forEach(w => w.postMessage({ type: "report" })); // after a moment for the last events to arrive
  const all = await Promise.all(results);

  const histogram = new Float64Array(BUCKETS);
  let sent = 0, received = 0, max = 0, errors = 0;
  for (const r of all) {
    sent += r.sent; received += r.received; errors += r.errors; max = Math.max(max, r.max);
    r.histogram.forEach((count, i) => { histogram[i] += count; });
  }
  const percentile = p => {
    let target = p * received, seen = 0;
    for (let i = 0; i < BUCKETS; i++) { seen += histogram[i]; if (seen >= target) return (i + 1) * BUCKET_MS; }
    return Infinity;
  };
  console.log(`events: ${sent} sent, ${received} received of ${sent * 3} expected, ${(received / elapsed).toFixed(0)} relayed per second, ${errors} errors`);
  console.log(`relay latency: p50 ${percentile(0.5).toFixed(2)} ms, p99 ${percentile(0.99).toFixed(2)} ms, max ${max.toFixed(2)} ms`);
  if (o.serverPid)
    console.log(`server CPU: ${(cpu / elapsed).toFixed(2)} cores on average; memory ${(memory.start / 1e6).toFixed(0)} MB before, ${(memory.peak / 1e6).toFixed(0)} MB at most`);
  console.log(`load client CPU: ${((own.user + own.system) / 1e6 / elapsed).toFixed(2)} cores (main thread's process, workers included)`);
  process.exit(0);
}

async function worker() {
  const { Client } = require("@colyseus/sdk");
  const o = workerData;
  const client = new Client(`ws://127.0.0.1:${o.port}`);
  const histogram = new Float64Array(BUCKETS);
  const stats = { sent: 0, received: 0, errors: 0, max: 0 };
  const members = [];

  // Four to a room: the first member creates it, the three others join it by id, so every room holds exactly four.
  const seat = async room => {
    const host = await client.create("relay");
    const others = await Promise.all([1, 2, 3].map(() => client.joinById(host.roomId)));
    for (const [i, member] of [host, ...others].entries()) {
      const index = (o.firstRoom + room) * 4 + i;
      member.onMessage("event", text => {
        const sentAt = Number(text.slice(0, text.indexOf(";")));
        const latency = nowMs() - sentAt;
        histogram[Math.min(BUCKETS - 1, Math.floor(latency / BUCKET_MS))]++;
        if (latency > stats.max) stats.max = latency;
        stats.received++;
      });
      member.onLeave(() => stats.errors++);
      members.push({ member, index });
    }
  };
  let next = 0;
  await Promise.all(Array.from({ length: 16 }, async () => {
    while (next < o.rooms) await seat(next++);
  }));
  parentPort.postMessage({ type: "ready" });

  parentPort.on("message", m => {
    if (m.type === "start") {
      const interval = 1000 / o.rate;
      let running = members.length;
      for (const { member, index } of members) {
        let due = nowMs() + Math.random() * interval;
        const tick = () => {
          if (nowMs() >= m.end) {
            if (--running === 0) parentPort.postMessage({ type: "sent" });
            return;
          }
          member.send("event", `${nowMs().toFixed(4)};${index}`);
          stats.sent++;
          due += interval;
          setTimeout(tick, Math.max(0, due - nowMs()));
        };
        setTimeout(tick, Math.max(0, due - nowMs()));
      }
    } else if (m.type === "report") {
      setTimeout(() => parentPort.postMessage({ type: "result", ...stats, histogram }), 500);
    }
  });
}
