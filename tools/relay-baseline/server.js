// The comparison relay: four-player rooms of the framework, every message of a member relayed to the three others.
// usage: node server.js [PORT]
const { Server, Room } = require("@colyseus/core");
const { WebSocketTransport } = require("@colyseus/ws-transport");

class RelayRoom extends Room {
  maxClients = 4;

  onCreate() {
    this.onMessage("event", (client, message) => this.broadcast("event", message, { except: client }));
  }
}

const port = Number(process.argv[2] ?? 2567);
const server = new Server({ transport: new WebSocketTransport() });
server.define("relay", RelayRoom);
server.listen(port, "127.0.0.1").then(() => console.log(`relay listening on 127.0.0.1:${port}`));
