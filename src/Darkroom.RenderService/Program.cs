Console.Error.WriteLine("The render service is not built yet.");
return 1;
