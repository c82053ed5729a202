return await Quorrel.Server.Hosting.QuorrelServer.RunAsync(args);
