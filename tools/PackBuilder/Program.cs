/*
 * Runs the packer on two folders and reports by exit code: 0 for success, 1 for a failed build, 2
 * for a wrong argument count.
 */
using Brambleway.PackBuilder;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: PackBuilder <content folder> <output folder>");
    Console.Error.WriteLine("builds the asset bundles described by <content folder>/bundles.json, the manifest bundle, files.txt and version.txt");
    return 2;
}

PackResult result = Packer.Run(args[0], args[1]);
// Errors go out before the success check, since a failed run returns 1 with no other message.
foreach (string error in result.Errors)
    Console.Error.WriteLine($"PackBuilder : error PB0001 : {error}");
if (!result.Succeeded)
    return 1;
Console.WriteLine($"PackBuilder: {result.Written.Count} file(s) written, {result.Removed.Count} removed, in {Path.GetFullPath(args[1])}");
return 0;
