using SoundBoard.ContentFuzz;

// Mutated copies of the game's content through the content check, a headless run and a window start.
if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(FuzzOptions.Usage);
    return 0;
}

FuzzOptions? options = FuzzOptions.Parse(args, out string? problem);
if (options is null)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(FuzzOptions.Usage);
    return 2;
}

return new FuzzRun(options).Run();
