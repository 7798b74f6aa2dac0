Console.Error.WriteLine("The desktop game is not built yet.");
return 1;
