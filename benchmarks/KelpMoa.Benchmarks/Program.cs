Console.WriteLine("KelpMoa benchmarks: none yet.");
