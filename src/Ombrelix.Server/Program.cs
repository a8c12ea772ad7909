/*
 * Runs the server and exits with the code RunAsync returns.
 */
using Ombrelix.Server.Hosting;

return await OmbrelixServer.RunAsync(args);
