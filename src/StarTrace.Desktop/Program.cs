Console.WriteLine("StarTrace: the window comes with the desktop backend.");
