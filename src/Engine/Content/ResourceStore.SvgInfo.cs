using System.Numerics;

namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
    /// <summary>What the store knows of an SVG file without keeping its bytes: its document size and content hash, and
    /// the length and time of the file they were read from.</summary>
    private readonly record struct SvgInfo(long Length, DateTime Written, Vector2 Size, UInt128 Hash)
    {
        public bool Matches(FileInfo stat) => stat.Length == Length && stat.LastWriteTimeUtc == Written;

        /// <summary>Reads and checks the document's size; a broken document throws.</summary>
        public static SvgInfo Of(FileInfo stat, byte[] bytes, string fileForErrors) =>
            new(stat.Length, stat.LastWriteTimeUtc, SvgRasterizer.ReadSize(bytes, fileForErrors), RasterCache.ContentHash(bytes));
    }
}
