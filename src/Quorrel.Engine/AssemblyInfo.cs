namespace Quorrel.Engine;
