using SoundBoard.Desktop;
using SoundBoard.Transitions;

namespace TemplateGame;

public static class Program
{
    // The kit's assembly is listed beside the game's own: scenes name components of both.
    public static int Main(string[] args) => DesktopGame.Run(args, new DesktopGameSetup
    {
        Name = "TemplateGame",
        ComponentAssemblies = [typeof(Transitioner).Assembly, typeof(Program).Assembly],
    });
}
