/*
 * Hands the arguments to StandaloneServer and returns its exit code.
 */
using Zorvek.Server.Hosting;

return await StandaloneServer.RunAsync(args);
