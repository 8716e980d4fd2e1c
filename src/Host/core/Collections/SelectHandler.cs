public delegate TKey SelectHandler<T, TKey>(T item);
