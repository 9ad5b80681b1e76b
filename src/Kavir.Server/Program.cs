Console.WriteLine("Kavir server: not built yet");
