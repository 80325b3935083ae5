using Cubeway.RemoteServer;

var app = RemoteServerApp.Build(args);
app.Run();
