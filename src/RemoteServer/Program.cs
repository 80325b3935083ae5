using Cubeway.RemoteServer;

WebApplication app;
try
{
    app = RemoteServerApp.Build(args);
}
catch (StoreException exception)
{
    // One line a person can act on; the file itself is left as it was for them to look at.
    Console.Error.WriteLine("cubeway-server: " + exception.Message.ReplaceLineEndings(" "));
    return 2;
}
catch (ArgumentException exception) when (exception.ParamName == "args")
{
    Console.Error.WriteLine("cubeway-server: usage: --store FILE [--urls URLS] [--api-key KEY]");
    return 1;
}

await app.RunAsync();
return 0;
