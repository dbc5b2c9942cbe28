using Goo.Platform;
using Goo.Scenes;

namespace Goo;

public static class Program
{
    public static int Main(string[] args) => GameHost.Run(args, GameScenes.Create);
}
