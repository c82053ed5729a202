namespace Quorrel.Game;
