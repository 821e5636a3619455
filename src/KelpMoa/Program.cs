Console.WriteLine("KelpMoa: not built yet.");
