using Dashblade.Bench;

// One mode per file; each prints its own result line.
switch (args.Length > 0 ? args[0] : "")
{
    case "engine": return EngineStress.Run(args);
    case "round": return RoundBench.Run(args);
    case "sound": return SoundBench.Run(args);
    case "replay": return ReplayBench.Run(args);
    case "render": return RenderBench.Run(args);
    case "desktop": return DesktopBench.Run(args);
    default:
        Console.WriteLine("usage: Dashblade.Bench engine|round|sound|replay|render|desktop");
        return 2;
}
