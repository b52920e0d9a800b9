using Crossmere.Desktop.Audio;

namespace Crossmere.Desktop.Tests.Sound;

public sealed class LoopFeedTests
{
    // The audio thread asks for blocks of its own size, which rarely divide the loop: the seam falls inside a block.
    [Theory]
    [InlineData(new[] { 3, 4, 11, 1 })]
    [InlineData(new[] { 5, 5, 5 })]
    [InlineData(new[] { 12, 0, 2 })]
    public void Blocks_of_any_size_read_the_loop_on_across_its_seam(int[] blocks)
    {
        float[] loop = [1, 2, 3, 4, 5];
        var heard = new List<float>();
        long read = 0;
        foreach (var size in blocks)
        {
            var block = new float[size];
            read = LoopFeeds.Fill(loop, read, block);
            heard.AddRange(block);
        }

        Assert.Equal(blocks.Sum(), read);
        Assert.Equal(Enumerable.Range(0, blocks.Sum()).Select(i => loop[i % loop.Length]), heard);
    }

    [Fact]
    public void Without_a_loop_the_block_is_silence_rather_than_what_was_left_in_it()
    {
        var block = new float[] { 0.5f, -0.5f, 1f };
        Assert.Equal(7, LoopFeeds.Fill([], 7, block));
        Assert.All(block, s => Assert.Equal(0f, s));
    }
}
