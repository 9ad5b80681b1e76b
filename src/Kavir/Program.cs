Console.WriteLine("Kavir: not built yet");
