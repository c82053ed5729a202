namespace Quorrel.Client;
