Console.WriteLine("Velmo: the window arrives in the next step of the build.");
return 0;
