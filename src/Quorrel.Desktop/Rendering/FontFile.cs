namespace Quorrel.Desktop.Rendering;

/// <summary>
/// A font file of the game, read once when its first atlas is made: the list of its characters and the atlas of
/// every size come from the same bytes.
/// </summary>
internal sealed class FontFile(string path)
{
    private byte[]? data;
    private int[]? codepoints;

    public string Path { get; } = path;
    public byte[] Data => data ??= File.ReadAllBytes(Path);
    /// <summary>The characters worth rasterising that the file holds (<see cref="FontCharacters"/>).</summary>
    public int[] Codepoints => codepoints ??= FontCharacters.Read(Data);
}
