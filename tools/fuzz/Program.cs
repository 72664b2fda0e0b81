using System.Globalization;
using KnifeOrbit.Fuzz;

// Usage: dotnet run --project tools/fuzz -c Release -- [--cases N] [--seed S] [--seconds T] [--timeout T] [--out DIR] [--autopilot]
// With --autopilot the built-in player plays each case, so that throws, hits, shots, wins and the next scene's
// load are reached (give it --seconds 30 or so); without it a case runs with no input.
var cases = 1000;
ulong seed = 1;
var seconds = 2.0;
var timeout = 20.0;
string? outFolder = null;
var autopilot = false;
for (var i = 0; i < args.Length; i += 2)
{
    if (args[i] == "--autopilot")
    {
        autopilot = true;
        i--;
        continue;
    }

    if (i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"{args[i]} needs a value");
        return 2;
    }

    switch (args[i])
    {
        case "--cases":
            cases = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = ulong.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--seconds":
            seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--timeout":
            timeout = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--out":
            outFolder = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

var content = KnifeOrbit.Platform.Content.ContentFolder.Find(AppContext.BaseDirectory) ?? KnifeOrbit.Platform.Content.ContentFolder.Find(Environment.CurrentDirectory);
if (content is null)
{
    Console.Error.WriteLine("no content folder found above the program or the current folder");
    return 2;
}

using var fuzzer = new ContentFuzzer(content, seconds, TimeSpan.FromSeconds(timeout), outFolder ?? Path.Combine(Path.GetTempPath(), "knife-orbit-fuzz-found"), autopilot);
return fuzzer.Run(seed, cases, Console.Out);
