namespace Quorrel.Desktop.Media.Capture;

/// <summary>A capture device that is not there or could not be opened; the message says why, for the log.</summary>
internal sealed class CaptureUnavailableException(string message) : Exception(message);
