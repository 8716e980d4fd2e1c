public delegate bool FindHandler<T>(T item);
