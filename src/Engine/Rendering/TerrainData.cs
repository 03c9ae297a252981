namespace Vessoria.Engine.Rendering;

/// <summary>
/// A ground's painted layers: for every cell of a square grid (<see cref="alphamapResolution"/> a side), one
/// weight per layer. Blocks of weights are read and written as [y, x, layer] arrays.
/// </summary>
public sealed class TerrainData
{
    float[,,] weights;

    public TerrainData(int resolution, int layers)
    {
        if (resolution <= 0) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "The grid needs at least one cell.");
        if (layers <= 0) throw new ArgumentOutOfRangeException(nameof(layers), layers, "A ground needs at least one layer.");
        weights = new float[resolution, resolution, layers];
    }

    /// <summary>Cells a side of the square grid.</summary>
    public int alphamapResolution => weights.GetLength(0);
    public int alphamapWidth => alphamapResolution;
    public int alphamapHeight => alphamapResolution;
    /// <summary>Ground layers, each with a weight in every cell.</summary>
    public int alphamapLayers => weights.GetLength(2);

    /// <summary>A copy of the block of <paramref name="width"/> × <paramref name="height"/> cells from cell (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        CheckBlock(x, y, width, height);
        var layers = alphamapLayers;
        var block = new float[height, width, layers];
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                for (var k = 0; k < layers; k++) block[j, i, k] = weights[y + j, x + i, k];
            }
        }
        return block;
    }

    /// <summary>Writes <paramref name="block"/> ([y, x, layer], one weight per layer) from cell (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void SetAlphamaps(int x, int y, float[,,] block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (block.GetLength(2) != alphamapLayers) throw new ArgumentException("The block has " + block.GetLength(2) + " layers; the ground has " + alphamapLayers + ".", nameof(block));
        int height = block.GetLength(0), width = block.GetLength(1);
        CheckBlock(x, y, width, height);
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                for (var k = 0; k < alphamapLayers; k++) weights[y + j, x + i, k] = block[j, i, k];
            }
        }
    }

    void CheckBlock(int x, int y, int width, int height)
    {
        var n = alphamapResolution;
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > n || y + height > n)
            throw new ArgumentOutOfRangeException(nameof(x), "The block (" + x + ", " + y + ", " + width + " × " + height + ") lies outside the " + n + " × " + n + " grid.");
    }
}
