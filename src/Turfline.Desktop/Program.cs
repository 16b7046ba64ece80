Console.WriteLine("Turfline");
