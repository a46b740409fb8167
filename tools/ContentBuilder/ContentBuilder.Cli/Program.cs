/*
 * Runs one pack build from the command line, logging progress to standard output, and returns 0 on
 * success, 1 on a build or file error and 2 on wrong usage.
 */
using ContentBuilder;

// content-builder PACK_DIR OUT_DIR: builds the pack into OUT_DIR/packed and OUT_DIR/download.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: content-builder PACK_DIR OUT_DIR");
    return 2;
}
try
{
    PackBuilder.BuildFolder(args[0], args[1], Console.WriteLine);
    return 0;
}
catch (BuildException e)
{
    Console.Error.WriteLine($"content-builder: {e.Message}");
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"content-builder: {e.Message}");
    return 1;
}
