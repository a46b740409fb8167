/*
 * Parses the arguments, exits with 64 if malformed, else runs the player.
 */
using Player;

var options = PlayerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine("player: " + error);
    Console.Error.WriteLine(PlayerOptions.Usage);
    return 64;
}
return new PlayerApp(options).Run();
