// The desktop program's entry point; the window and its backends arrive with the desktop work.
return 0;
