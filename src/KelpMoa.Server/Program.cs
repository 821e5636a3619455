Console.WriteLine("KelpMoa server: not built yet.");
