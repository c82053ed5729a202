namespace Quorrel.Protocol;
