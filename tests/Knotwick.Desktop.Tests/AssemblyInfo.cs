// The tests run side by side, but for those that start the game in a window (see WindowCollection).
