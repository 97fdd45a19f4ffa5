// The desktop executable; the window host comes with its own work.
Console.WriteLine("Tumblewick");
