using HordeRunner.Server.Hosting;

return await ServerCommandLine.Run(args);
