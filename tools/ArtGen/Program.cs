/*
 * Passes the arguments to Cli.Run and exits with its result.
 */
using Lanternvale.ArtGen;

return Cli.Run(args);
