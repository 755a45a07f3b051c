using Bramlot.Desktop.Testing;

namespace Bramlot.Bench;

/// <summary>
/// Prints the <see cref="PictureFigures"/> of saved screenshots, one line each, and their
/// range over all of them: how bright, how wide in tone and how rich in edges the picture is.
/// </summary>
internal static class PictureCommand
{
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: --picture PNG [PNG …]");
            return 2;
        }

        double brightLow = 1, brightHigh = 0, edgeLow = 1, edgeHigh = 0;
        int spanLow = 255, spanHigh = 0;
        for (var i = 1; i < args.Length; i++)
        {
            PictureFigures f;
            try
            {
                f = PictureFigures.OfFile(args[i]);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }

            Console.WriteLine($"{f}   {args[i]}");
            brightLow = Math.Min(brightLow, f.BrightShare);
            brightHigh = Math.Max(brightHigh, f.BrightShare);
            spanLow = Math.Min(spanLow, f.MiddleSpan);
            spanHigh = Math.Max(spanHigh, f.MiddleSpan);
            edgeLow = Math.Min(edgeLow, f.EdgeShare);
            edgeHigh = Math.Max(edgeHigh, f.EdgeShare);
        }

        if (args.Length > 2)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"range: above {PictureFigures.BrightLevel} {brightLow * 100:F1}–{brightHigh * 100:F1} %, middle 80 % {spanLow}–{spanHigh} levels, edges {edgeLow * 100:F1}–{edgeHigh * 100:F1} %"));
        }

        return 0;
    }
}
