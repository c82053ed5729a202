namespace Quorrel.Engine;

/// <summary>
/// What loading a damaged preferences file did: where the damaged file (or folder) was put aside, and which of
/// the kept-apart keys came back (from their own files or from the readable part of the damaged one) or were lost.
/// </summary>
public sealed record PreferencesRepair(string KeptAs, IReadOnlyList<string> Restored, IReadOnlyList<string> Lost);
