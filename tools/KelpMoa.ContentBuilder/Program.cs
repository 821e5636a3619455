Console.WriteLine("KelpMoa content builder: not built yet.");
