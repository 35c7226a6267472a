Console.WriteLine("Zorvek");
