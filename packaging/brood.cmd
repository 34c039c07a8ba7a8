@echo off
rem Starts Brood from the folder it was unpacked in.
"%~dp0bin\Brood.Desktop.exe" %*
