using System.Reflection;
using Keepshot.Desktop;
using Keepshot.Tests.Art;

namespace Keepshot.Tests.Pictures;

/// <summary>
/// The reference pictures in <c>tests/Keepshot.Tests/References</c> (copied next to the test assembly) and the
/// check of a rendered picture against one. A mismatch leaves the actual picture and a difference picture in a
/// temp folder named in the failure. With <c>KEEPSHOT_UPDATE_REFERENCES=1</c> the check instead writes the
/// actual picture over the reference in the source folder, for an intended change of the look.
/// </summary>
internal static class ReferencePictures
{
    public const string UpdateVariable = "KEEPSHOT_UPDATE_REFERENCES";

    /// <summary>Where a failed check leaves its pictures.</summary>
    public static readonly string FailureFolder = Path.Combine(Path.GetTempPath(), "keepshot-pictures");

    public static bool Updating => Environment.GetEnvironmentVariable(UpdateVariable) == "1";

    /// <summary>The References folder of the test project's sources (recorded at build time).</summary>
    public static string SourceFolder =>
        typeof(ReferencePictures).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ReferencePicturesSource")?.Value
        ?? throw new InvalidOperationException("The test assembly does not name its References folder (see Keepshot.Tests.csproj).");

    private static string OutputFolder => Path.Combine(AppContext.BaseDirectory, "References");

    /// <summary>The stored reference; while updating, the one in the source folder (it may have just been written).</summary>
    public static RgbaImage Load(string name)
    {
        string path = Path.Combine(Updating ? SourceFolder : OutputFolder, name + ".png");
        if (!File.Exists(path))
            throw new FileNotFoundException($"There is no reference picture {path}. Run the tests with {UpdateVariable}=1 to make it.", path);
        return PngReader.Read(path);
    }

    /// <summary>Fails unless the picture matches the reference of that name (or writes it as the reference while updating).</summary>
    public static void Check(string name, RgbaImage actual)
    {
        if (Updating)
        {
            Write(Path.Combine(SourceFolder, name + ".png"), actual);
            return;
        }
        CheckAgainst(name, Load(name), actual);
    }

    /// <summary>The check itself: on a mismatch the actual and the difference picture go to <see cref="FailureFolder"/>.</summary>
    public static void CheckAgainst(string name, RgbaImage expected, RgbaImage actual)
    {
        var comparison = PictureComparison.Of(expected, actual);
        if (comparison.Matches) return;
        Directory.CreateDirectory(FailureFolder);
        string actualPath = Path.Combine(FailureFolder, name + ".actual.png");
        string differencePath = Path.Combine(FailureFolder, name + ".difference.png");
        Write(actualPath, actual);
        Write(differencePath, comparison.DifferencePicture());
        Assert.Fail($"The picture '{name}' does not match its reference: {comparison}.\n" +
                    $"Actual picture: {actualPath}\nDifference (red beyond the tolerance): {differencePath}\n" +
                    $"If the change is intended, refresh the references with {UpdateVariable}=1 (see the tests' part of README.md).");
    }

    /// <summary>
    /// The reference for a twin test (one that changes a sprite). While updating, the unchanged picture is
    /// written as the reference first, so the twin never compares against a reference about to be replaced.
    /// </summary>
    public static RgbaImage LoadForTwin(string name, Func<RgbaImage> unchanged)
    {
        if (Updating) Check(name, unchanged());
        return Load(name);
    }

    /// <summary>Fails if a picture drawn with a changed sprite still passes as its reference.</summary>
    public static void AssertDiffers(RgbaImage reference, RgbaImage changed)
    {
        var comparison = PictureComparison.Of(reference, changed);
        Assert.False(comparison.Matches, $"A picture with a changed sprite passed as its reference: {comparison}.");
    }

    public static void Write(string path, RgbaImage picture) => PngWriter.Write(path, picture.Width, picture.Height, picture.Pixels, compact: true);
}
