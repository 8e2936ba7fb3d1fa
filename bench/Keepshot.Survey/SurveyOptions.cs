/*
 * Reads the command line in one pass into an options object that only Parse can fill, starting
 * from the defaults on the properties. The first bad argument throws a FormatException, which
 * SurveyCommand.Run prints with the usage text before it returns 2.
 */
using System.Globalization;

namespace Keepshot.Survey;

/// <summary>The survey's command line.</summary>
internal sealed class SurveyOptions
{
    public int Matches { get; private set; } = 600;
    public int FirstSeed { get; private set; } = 1;
    public int Jobs { get; private set; } = Environment.ProcessorCount;
    public double MaxSeconds { get; private set; } = 1800;
    public bool Worker { get; private set; }
    /// <summary>
    /// First match index of a worker's slice; To is exclusive, so 0 and 100 play matches 0 to 99,
    /// and the defaults play none.
    /// </summary>
    public int From { get; private set; }
    public int To { get; private set; }
    public int? Seats { get; private set; }
    public int? Seed { get; private set; }

    public static SurveyOptions Parse(string[] args)
    {
        var o = new SurveyOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // The one option without a value, so it is handled before the next argument is
            // consumed.
            if (a == "--worker") { o.Worker = true; continue; }
            if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
            // Advances the loop past the value. A repeated option overwrites the earlier one.
            string v = args[++i];
            switch (a)
            {
                case "--matches": o.Matches = Whole(a, v, 1); break;
                case "--first-seed": o.FirstSeed = Whole(a, v, 0); break;
                case "--jobs": o.Jobs = Whole(a, v, 1); break;
                case "--from": o.From = Whole(a, v, 0); break;
                case "--to": o.To = Whole(a, v, 0); break;
                case "--seats": o.Seats = Whole(a, v, 1, 6); break;
                case "--seed": o.Seed = Whole(a, v, 0); break;
                case "--max-seconds":
                    // Written as !(s > 0) because NaN fails every comparison: s <= 0 would let it
                    // through.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s))
                        throw new FormatException($"{a} takes a positive number of seconds, not '{v}'");
                    o.MaxSeconds = s;
                    break;
                default: throw new FormatException($"unknown option {a}");
            }
        }
        // Checked after the loop because the two options may come in any order.
        if (o.Worker && (o.Seats == null) != (o.Seed == null)) throw new FormatException("--seats and --seed go together");
        return o;
    }

    private static int Whole(string name, string value, int min, int max = int.MaxValue)
    {
        // NumberStyles.None admits digits only, so signs, spaces and separators are refused, and a
        // number too large for an int fails to parse.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new FormatException($"{name} takes a whole number from {min} to {max}, not '{value}'");
        return n;
    }
}
