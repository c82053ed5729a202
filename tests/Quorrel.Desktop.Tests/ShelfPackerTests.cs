using Quorrel.Desktop.Rendering;

namespace Quorrel.Desktop.Tests;

public class ShelfPackerTests
{
    [Fact]
    public void RowsRunTallestFirstAndTheSheetIsOnlyAsTallAsTheyNeed()
    {
        var placement = ShelfPacker.Pack([(30, 10), (30, 20), (30, 15), (30, 5)]);

        // Area 1,500: 64 wide, a row of the 20 and 15 high ones, then one of the 10 and 5 high ones.
        Assert.Equal((64, 30), (placement.Width, placement.Height));
        Assert.Equal([(0, 20), (0, 0), (30, 0), (30, 20)], placement.Positions);
    }

    [Theory]
    [InlineData(4097, 10, 1)]
    [InlineData(1000, 1000, 17)] // 4,096 wide holds four a row: 17 need five rows, 5,000 high
    public void MoreThanTheLargestTextureIsRefused(int width, int height, int count)
    {
        Assert.Throws<InvalidOperationException>(() => ShelfPacker.Pack([.. Enumerable.Repeat((width, height), count)]));
    }
}
